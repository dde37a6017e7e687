namespace GiftServer;

/// <summary>The schema versions a store was found at and brought to; version 0 is a store that was empty.</summary>
public sealed record SchemaUpgrade(int From, int To)
{
    public bool Created => From == 0;
}
