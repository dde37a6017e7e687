namespace GiftServer;

public enum RedeemOutcome
{
    /// <summary>Redeemed: the reply lists the gifts.</summary>
    Done,
    Unknown,
    Disabled,

    /// <summary>The code's redemptions are all taken.</summary>
    UsedUp,

    /// <summary>This player has redeemed the code as often as one player may.</summary>
    PlayerLimit,
}
