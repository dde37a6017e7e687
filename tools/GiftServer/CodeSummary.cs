namespace GiftServer;

/// <summary>A stored code as the listing shows it.</summary>
public sealed record CodeSummary(string Code, bool Disabled, int Redemptions, int? MaxRedemptions, int? MaxPerPlayer, IReadOnlyList<Gift> Gifts);
