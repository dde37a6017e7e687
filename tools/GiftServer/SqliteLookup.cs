/*
 * Runs one query repeatedly over a single open connection: the constructor compiles it, and each
 * Find swaps in three values and reads at most the first row.
 */
using Microsoft.Data.Sqlite;

namespace GiftServer;

/// <summary>A connection of a <see cref="SqliteGiftStore"/> kept open with its look prepared, for one request at a time.</summary>
internal sealed class SqliteLookup : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _find;
    private readonly SqliteParameter _code;
    private readonly SqliteParameter _player;
    private readonly SqliteParameter _request;

    public SqliteLookup(string connectionString, string sql)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        _find = _connection.CreateCommand();
        _find.CommandText = sql;
        _code = _find.Parameters.Add("@code", SqliteType.Text);
        _player = _find.Parameters.Add("@player", SqliteType.Text);
        _request = _find.Parameters.Add("@request", SqliteType.Text);
        // Compiles the SQL now, so a missing table or bad statement throws here and not in the
        // first Find.
        _find.Prepare();
    }

    /// <summary>
    /// Calls must not overlap, since they share the parameters; the store takes a lookup out of its
    /// bag while using it. Null means no row matched.
    /// </summary>
    public CodeState? Find(string code, string player, string? request)
    {
        _code.Value = code;
        _player.Value = player;
        // A null Value counts as unset and would throw on execution; DBNull binds SQL NULL.
        _request.Value = (object?)request ?? DBNull.Value;
        using SqliteDataReader reader = _find.ExecuteReader();
        return reader.Read() ? SqlGiftStore.ReadCodeStateOf(reader) : null;
    }

    public void Dispose()
    {
        _find.Dispose();
        _connection.Dispose();
    }
}
