namespace GiftServer;

/// <summary>A redemption that a look without a transaction found possible, to be written with the limits checked again.</summary>
/// <param name="MaxPerPlayer">The code's limit for one player as that look found it; null for none.</param>
public sealed record PendingRedemption(long CodeId, int? MaxPerPlayer, string Player, DateTimeOffset Now);
