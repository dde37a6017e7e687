namespace GiftServer;

/// <summary>A redemption that a look without a transaction found possible, to be written with the code's limits checked again.</summary>
public sealed record PendingRedemption(long CodeId, string Player, DateTimeOffset Now);
