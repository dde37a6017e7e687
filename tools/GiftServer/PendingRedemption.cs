namespace GiftServer;

/// <summary>
/// A redemption that a look without a transaction found possible, to be written with the code's limits checked
/// again; <paramref name="Gone"/> is cancelled once nobody waits for its answer (the client left, or its time ran out).
/// <paramref name="Request"/> is the phone's id of the attempt, when it sent one: stored with the redemption, so a
/// retry of the same attempt is answered as the first was instead of redeeming again.
/// </summary>
public sealed record PendingRedemption(long CodeId, string Player, DateTimeOffset Now, CancellationToken Gone = default, string? Request = null);
