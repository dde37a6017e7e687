namespace Platform.Net;

/// <summary>Starts HTTP requests for the game and hands back handles to poll.</summary>
public sealed class HttpService
{
    // Longer waits are treated as no time-out at all, which also keeps the conversion in range.
    private const float MaxTimeoutSeconds = 24 * 60 * 60;

    private readonly IHttpTransport _transport;

    public HttpService(IHttpTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        _transport = transport;
    }

    /// <summary>Posts a URL-encoded form. A time-out of zero or less means none.</summary>
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, float timeoutSeconds)
    {
        TimeSpan timeout = timeoutSeconds > 0f && timeoutSeconds <= MaxTimeoutSeconds
            ? TimeSpan.FromSeconds(timeoutSeconds)
            : Timeout.InfiniteTimeSpan;
        Task<HttpReply> task;
        try
        {
            task = _transport.PostFormAsync(url, fields, timeout, CancellationToken.None);
        }
        catch (Exception ex)
        {
            // A transport that breaks its promise and throws still must not take the game down.
            task = Task.FromException<HttpReply>(ex);
        }
        return new HttpRequest(task);
    }
}
