using System.Data.Common;
using Npgsql;

namespace GiftServer;

/// <summary>
/// The codes in PostgreSQL, shared by any number of servers: a code's cap and its limit for one player
/// hold under its row lock, whichever server the requests reach.
/// </summary>
public sealed class PostgresGiftStore : SqlGiftStore
{
    // Held by the transaction that migrates, so servers starting together take their turns.
    private const long MigrationLock = 0x6769667473;

    private static readonly string[] Steps =
    [
        """
        CREATE TABLE codes (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            code text NOT NULL UNIQUE,
            max_redemptions integer,
            max_per_player integer,
            disabled integer NOT NULL DEFAULT 0,
            created_at timestamptz NOT NULL
        );
        CREATE TABLE gifts (
            code_id bigint NOT NULL REFERENCES codes(id),
            position integer NOT NULL,
            category integer NOT NULL,
            item integer NOT NULL,
            reason text NOT NULL,
            PRIMARY KEY (code_id, position)
        );
        CREATE TABLE redemptions (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            code_id bigint NOT NULL REFERENCES codes(id),
            player text NOT NULL,
            redeemed_at timestamptz NOT NULL
        );
        CREATE INDEX redemptions_by_player ON redemptions(code_id, player);
        """,
        """
        ALTER TABLE codes ADD COLUMN redeemed integer NOT NULL DEFAULT 0;
        UPDATE codes SET redeemed = (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = codes.id);
        """,
        // The phone's id of an attempt, so a retry of it is answered as its first try was, by any server.
        """
        ALTER TABLE redemptions ADD COLUMN request_id text;
        CREATE UNIQUE INDEX redemptions_by_request ON redemptions(code_id, player, request_id) WHERE request_id IS NOT NULL;
        """,
    ];

    private const string TakeAndRecord = """
        WITH taken AS (
            UPDATE codes SET redeemed = redeemed + 1
            WHERE id = $1 AND disabled = 0 AND (max_redemptions IS NULL OR redeemed < max_redemptions)
              AND (max_per_player IS NULL OR (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = $1 AND r.player = $2) < max_per_player)
              AND ($4::text IS NULL OR NOT EXISTS (SELECT 1 FROM redemptions r WHERE r.code_id = $1 AND r.player = $2 AND r.request_id = $4))
            RETURNING id)
        INSERT INTO redemptions (code_id, player, redeemed_at, request_id) SELECT id, $2, $3, $4 FROM taken;
        """;

    private readonly NpgsqlDataSource _source;

    public PostgresGiftStore(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        Name = Describe(settings);
        if (settings.MaxAutoPrepare == 0)
        {
            // The server keeps the statements of every request planned, once for each connection.
            settings.MaxAutoPrepare = 16;
        }
        // The store changes nothing of a connection's state that a reset would have to undo.
        settings.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(settings);
    }

    /// <summary>The server and database, never the password.</summary>
    public override string Name { get; }

    protected override IReadOnlyList<string> Migrations => Steps;

    /// <summary>True for a "--db" value that is a PostgreSQL connection string rather than a file.</summary>
    public static bool IsConnectionString(string database)
    {
        if (!database.Contains('=', StringComparison.Ordinal))
        {
            return false;
        }
        try
        {
            return !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(database).Host);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A connection string as a log may show it: host, port, database and user.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder settings) =>
        $"PostgreSQL {settings.Host}:{settings.Port}/{settings.Database} as {settings.Username}";

    public override async Task PingAsync(CancellationToken ct)
    {
        await using NpgsqlCommand command = _source.CreateCommand("SELECT 1 FROM codes LIMIT 1;");
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public override void Dispose()
    {
        _source.Dispose();
        base.Dispose();
    }

    /// <summary>One statement a redemption, all sent at once: each sees what those before it wrote.</summary>
    protected override async Task<RedeemOutcome[]> RecordAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingRedemption> redemptions)
    {
        await using var batch = new NpgsqlBatch((NpgsqlConnection)connection, (NpgsqlTransaction)transaction);
        foreach (PendingRedemption redemption in redemptions)
        {
            var command = new NpgsqlBatchCommand(TakeAndRecord);
            command.Parameters.Add(new NpgsqlParameter { Value = redemption.CodeId });
            command.Parameters.Add(new NpgsqlParameter { Value = redemption.Player });
            command.Parameters.Add(new NpgsqlParameter { Value = Timestamp(redemption.Now) });
            command.Parameters.Add(new NpgsqlParameter { Value = (object?)redemption.Request ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
            batch.BatchCommands.Add(command);
        }
        await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        var outcomes = new RedeemOutcome[redemptions.Count];
        for (int i = 0; i < outcomes.Length; i++)
        {
            outcomes[i] = batch.BatchCommands[i].RecordsAffected == 1
                ? RedeemOutcome.Done
                : await WhyRefusedAsync(connection, transaction, redemptions[i]).ConfigureAwait(false);
        }
        return outcomes;
    }

    /// <summary>
    /// Row locks, taken before anything is read for the write: each statement after them sees every redemption
    /// another server committed before it let go.
    /// </summary>
    protected override async Task LockCodesAsync(DbConnection connection, DbTransaction transaction, long[] codeIds)
    {
        await using DbCommand command = Command(connection, transaction, "SELECT id FROM codes WHERE id = ANY(@ids) ORDER BY id FOR UPDATE;");
        Add(command, "ids", codeIds);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    protected override DbConnection Open() => _source.OpenConnection();

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _source.OpenConnectionAsync(ct).ConfigureAwait(false);

    protected override DbTransaction BeginMigration(DbConnection connection)
    {
        DbTransaction transaction = BeginWrite(connection);
        using (DbCommand command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key);"))
        {
            Add(command, "key", MigrationLock);
            command.ExecuteNonQuery();
        }
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS gift_schema (version integer NOT NULL);");
        return transaction;
    }

    protected override DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction();

    protected override int ReadVersion(DbConnection connection, DbTransaction transaction)
    {
        using DbCommand command = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM gift_schema;");
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void WriteVersion(DbConnection connection, DbTransaction transaction, int version)
    {
        Execute(connection, transaction, "DELETE FROM gift_schema;");
        using DbCommand command = Command(connection, transaction, "INSERT INTO gift_schema (version) VALUES (@version);");
        Add(command, "version", version);
        command.ExecuteNonQuery();
    }
}
