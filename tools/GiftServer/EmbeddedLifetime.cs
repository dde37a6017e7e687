namespace GiftServer;

/// <summary>
/// The lifetime of a server inside another program: no handlers for Ctrl+C or SIGTERM, which the console
/// lifetime would install and act on only by stopping the server, keeping the program itself running.
/// </summary>
public sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
