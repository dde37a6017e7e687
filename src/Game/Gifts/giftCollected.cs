namespace Game.Gifts;

/// <summary>A gift the player collected: its category and its item (for coins, the amount).</summary>
public delegate void giftCollected(int categoryIndex, int item);
