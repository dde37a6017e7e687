namespace GiftServer;

/// <summary>A gift server started inside another program (the game, a test), stopped when disposed.</summary>
public sealed class RunningGiftServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RunningGiftServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Where it listens, such as "http://127.0.0.1:41234" (the port it took, for port 0).</summary>
    public string BaseUrl { get; }

    /// <summary>The address the game posts its codes to.</summary>
    public string RedeemUrl => BaseUrl + RedeemEndpoint.Path;

    /// <param name="beforeStart">Adds to the app before it starts (tests watch the wire through it).</param>
    public static async Task<RunningGiftServer> StartAsync(GiftServerOptions options, Action<WebApplication>? beforeStart = null)
    {
        WebApplication app = GiftServerApp.Create(options);
        try
        {
            beforeStart?.Invoke(app);
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new RunningGiftServer(app, app.Urls.First().TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            await _app.StopAsync(patience.Token).ConfigureAwait(false);
        }
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
