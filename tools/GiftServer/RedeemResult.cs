namespace GiftServer;

/// <summary>What a redemption came to; the gifts are empty unless it is done.</summary>
public sealed record RedeemResult(RedeemOutcome Outcome, long CodeId, IReadOnlyList<Gift> Gifts);
