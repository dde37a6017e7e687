namespace GiftServer;

/// <summary>A code as it moves from one store to another: its gifts, limits and state, and every redemption of it.</summary>
public sealed record StoredCode(NewCode Code, bool Disabled, IReadOnlyList<StoredRedemption> Redemptions);
