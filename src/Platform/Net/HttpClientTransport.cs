using System.Net;

namespace Platform.Net;

/// <summary>
/// Real HTTP over one HttpClient shared by the whole process (a client per request would exhaust sockets).
/// Error texts name the kind of failure in words the game's messages are chosen by:
/// "resolve" for a name that does not resolve, "couldn't connect" for an unreachable server,
/// the status code and name (such as "NotFound") for an error answer, "Reply too large" for a body
/// past <see cref="MaxReplyBytes"/>.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>
    /// Many times the largest gift reply (ten gifts with long reasons are a few kilobytes); a server that
    /// sends more is broken or hostile, and reading it whole could take all the game's memory.
    /// </summary>
    public const int MaxReplyBytes = 256 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Pick up DNS changes on a long-running game.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Each request carries its own time-out.
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    public async Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, CancellationToken ct)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return Failure("Invalid URL: " + url);
        }
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (timeout > TimeSpan.Zero)
        {
            timer.CancelAfter(timeout);
        }
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using HttpResponseMessage response = await Client.PostAsync(uri, content, timer.Token).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                HttpStatusCode status = response.StatusCode;
                string name = Enum.IsDefined(status) ? " " + status : "";
                return new HttpReply(false, body, "HTTP " + (int)status + name);
            }
            return new HttpReply(true, body, "");
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return Failure("Request timeout");
        }
        catch (OperationCanceledException)
        {
            return Failure("Request cancelled");
        }
        catch (HttpRequestException ex)
        {
            return Failure(Describe(ex, uri));
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            return Failure("Request failed: " + ex.Message);
        }
    }

    private static string Describe(HttpRequestException ex, Uri uri) => ex.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Couldn't resolve host name " + uri.Host,
        HttpRequestError.ConnectionError => "Couldn't connect to server " + uri.Authority,
        HttpRequestError.ConfigurationLimitExceeded => $"Reply too large (over {MaxReplyBytes / 1024} KB) from {uri.Authority}",
        _ => "Request failed: " + ex.Message,
    };

    private static HttpReply Failure(string error) => new(false, "", error);
}
