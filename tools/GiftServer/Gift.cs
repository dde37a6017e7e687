namespace GiftServer;

/// <summary>One gift of a code: the category the game rewards by, the item (an amount of coins, say) and the reason shown.</summary>
/// <param name="Reason">Lines joined with "\n"; empty for none.</param>
public sealed record Gift(int Category, int Item, string Reason);
