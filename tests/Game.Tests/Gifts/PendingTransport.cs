using Platform.Net;

namespace Game.Tests.Gifts;

/// <summary>A transport whose requests wait until the test answers them, or are answered at once with a set reply.</summary>
public sealed class PendingTransport : IHttpTransport
{
    private readonly List<(string Url, KeyValuePair<string, string>[] Fields, TimeSpan Timeout, TaskCompletionSource<HttpReply> Reply)> _requests = [];

    /// <summary>When set, every request gets this reply at once.</summary>
    public HttpReply? Immediate { get; set; }

    public int Count => _requests.Count;

    public (string Url, KeyValuePair<string, string>[] Fields, TimeSpan Timeout) this[int index] =>
        (_requests[index].Url, _requests[index].Fields, _requests[index].Timeout);

    public Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, CancellationToken ct)
    {
        var reply = new TaskCompletionSource<HttpReply>();
        _requests.Add((url, [.. fields], timeout, reply));
        if (Immediate is HttpReply now)
        {
            reply.SetResult(now);
        }
        return reply.Task;
    }

    public void Answer(int index, string body) => _requests[index].Reply.SetResult(new HttpReply(true, body, ""));

    public void Fail(int index, string error) => _requests[index].Reply.SetResult(new HttpReply(false, "", error));
}
