namespace GiftServer;

/// <summary>One redemption of a stored code: the player (a client address), when, and the id of the phone's attempt if it sent one.</summary>
public sealed record StoredRedemption(string Player, DateTimeOffset At, string? RequestId = null);
