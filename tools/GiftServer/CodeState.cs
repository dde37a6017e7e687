namespace GiftServer;

/// <summary>A code as a look without a transaction found it, and what that look already refuses.</summary>
/// <param name="ByPlayer">The player's redemptions of it (0 when the code has no limit for one player).</param>
/// <param name="Repeated">The player's attempt of this id has redeemed it already.</param>
public readonly record struct CodeState(long Id, bool Disabled, int? MaxRedemptions, int? MaxPerPlayer, int Redeemed, int ByPlayer, bool Repeated = false)
{
    public RedeemOutcome? Refusal =>
        Disabled ? RedeemOutcome.Disabled
        : MaxRedemptions is int max && Redeemed >= max ? RedeemOutcome.UsedUp
        : MaxPerPlayer is int each && ByPlayer >= each ? RedeemOutcome.PlayerLimit
        : null;
}
