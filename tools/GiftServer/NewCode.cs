namespace GiftServer;

/// <summary>A code to add, with its gifts and its optional redemption limits (null: no limit).</summary>
public sealed record NewCode(string Code, IReadOnlyList<Gift> Gifts, int? MaxRedemptions = null, int? MaxPerPlayer = null);
