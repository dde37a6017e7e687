namespace GiftServer;

/// <summary>Opens the store a "--db" value names.</summary>
public static class GiftStores
{
    public static IGiftStore Open(string database) => new SqliteGiftStore(database);
}
