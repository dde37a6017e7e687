using Platform.Net;

namespace Platform.Tests.Net;

/// <summary>A transport that answers at once with a fixed reply (or throws) and remembers the call.</summary>
public sealed class RecordingTransport : IHttpTransport
{
    public HttpReply Reply { get; set; } = new(true, "", "");

    public Exception? ThrowOnCall { get; set; }

    public TimeSpan LastTimeout { get; private set; }

    public int Calls { get; private set; }

    public Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, CancellationToken ct)
    {
        Calls++;
        LastTimeout = timeout;
        if (ThrowOnCall is not null)
        {
            throw ThrowOnCall;
        }
        return Task.FromResult(Reply);
    }
}
