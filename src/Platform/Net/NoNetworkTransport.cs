namespace Platform.Net;

/// <summary>A host without a network: every request fails at once, and nothing leaves the machine.</summary>
public sealed class NoNetworkTransport : IHttpTransport
{
    public Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, CancellationToken ct) =>
        Task.FromResult(new HttpReply(false, "", "No network in this host: " + url));
}
