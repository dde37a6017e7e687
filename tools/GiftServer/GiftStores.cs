namespace GiftServer;

/// <summary>Opens the store a "--db" value names: a PostgreSQL connection string, else a SQLite file.</summary>
public static class GiftStores
{
    public static IGiftStore Open(string database) =>
        PostgresGiftStore.IsConnectionString(database) ? new PostgresGiftStore(database) : new SqliteGiftStore(database);
}
