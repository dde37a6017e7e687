namespace Game.Gifts;

/// <summary>
/// One attempt to redeem a code, kept in the saved progress from before it is sent until every gift of its
/// answer is given: its id (sent with the code, so the server answers a retry as it answered the first try),
/// the code, the server's answer once it came, and how many of the answer's slots are behind the player.
/// </summary>
public sealed class GiftRedemption
{
    public GiftRedemption(string request, string code, string? reply = null, int given = 0)
    {
        Request = request;
        Code = code;
        Reply = reply;
        Given = given;
    }

    public string Request { get; }

    public string Code { get; }

    /// <summary>The answer's body, null until one came.</summary>
    public string? Reply { get; set; }

    /// <summary>The slots of the answer given (or skipped) already; the next gift shown is at or after it.</summary>
    public int Given { get; set; }
}
