namespace GiftServer;

/// <summary>How many requests one client may make in a window.</summary>
public interface IClientLimit : IDisposable
{
    /// <summary>Takes one of the client's requests for this window; false when they are all taken.</summary>
    ValueTask<bool> TryTakeAsync(string client);

    /// <summary>Throws when the place the limit is kept in cannot be reached.</summary>
    Task PingAsync(CancellationToken ct);
}
