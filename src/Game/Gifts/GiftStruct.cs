namespace Game.Gifts;

/// <summary>
/// One received gift. A made gift always fills its slot; the slots of a reply that no gift filled
/// are the default value, whose <see cref="isFull"/> is false and marks the end of the list.
/// </summary>
public readonly struct GiftStruct
{
    public readonly int CategoryID;
    public readonly int ItemID;
    public readonly string Reason;
    public readonly bool isFull;

    public GiftStruct(int CategoryID, int ItemID, string Reason, bool isFull)
    {
        this.CategoryID = CategoryID;
        this.ItemID = ItemID;
        this.Reason = Reason;
        // Whatever the caller says, a gift that exists fills its slot.
        _ = isFull;
        this.isFull = true;
    }
}
