using Platform.Net;

namespace Game.Tests.Gifts;

/// <summary>
/// Passes each request on to a real transport. It can drop answers (the server answered, the phone never heard
/// it), and calls back as each answer arrives, before the game sees it.
/// </summary>
public sealed class RelayTransport(IHttpTransport inner) : IHttpTransport
{
    /// <summary>How many of the next answers are replaced by a cut connection.</summary>
    public int DropAnswers { get; set; }

    /// <summary>Called once, as the next answer arrives.</summary>
    public Action? OnAnswer { get; set; }

    public async Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout, CancellationToken ct)
    {
        var reply = await inner.PostFormAsync(url, fields, timeout, ct);
        var onAnswer = OnAnswer;
        OnAnswer = null;
        onAnswer?.Invoke();
        if (DropAnswers > 0)
        {
            DropAnswers--;
            return new HttpReply(false, "", "Connection reset by peer");
        }
        return reply;
    }
}
