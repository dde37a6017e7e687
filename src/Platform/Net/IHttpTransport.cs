namespace Platform.Net;

/// <summary>Sends HTTP requests. Implementations report every failure in the reply and never throw.</summary>
public interface IHttpTransport
{
    Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, CancellationToken ct);
}
