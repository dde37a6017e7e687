namespace GiftServer;

/// <summary>One redemption of a stored code: the player (a client address) and when.</summary>
public sealed record StoredRedemption(string Player, DateTimeOffset At);
