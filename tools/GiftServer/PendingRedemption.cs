namespace GiftServer;

/// <summary>
/// A redemption that a look without a transaction found possible, to be written with the code's limits checked
/// again; <paramref name="Gone"/> is cancelled once nobody waits for its answer (the client left, or its time ran out).
/// </summary>
public sealed record PendingRedemption(long CodeId, string Player, DateTimeOffset Now, CancellationToken Gone = default);
