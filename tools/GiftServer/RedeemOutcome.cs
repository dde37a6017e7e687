namespace GiftServer;

public enum RedeemOutcome
{
    /// <summary>Redeemed: the reply lists the gifts.</summary>
    Done,

    /// <summary>The same player's attempt was redeemed before: the reply lists that redemption's gifts again.</summary>
    Repeated,
    Unknown,
    Disabled,

    /// <summary>The code's redemptions are all taken.</summary>
    UsedUp,

    /// <summary>This player has redeemed the code as often as one player may.</summary>
    PlayerLimit,
}
