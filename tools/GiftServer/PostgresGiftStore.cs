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
    ];

    private readonly NpgsqlDataSource _source;

    public PostgresGiftStore(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        Name = Describe(settings);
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

    public override void Dispose() => _source.Dispose();

    /// <summary>A transaction of its own: the code's row stays locked only until this redemption is committed.</summary>
    protected override async Task<RedeemOutcome> WriteAsync(PendingRedemption redemption, CancellationToken ct)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        RedeemOutcome outcome = await RecordAsync(connection, transaction, redemption, ct).ConfigureAwait(false);
        if (outcome == RedeemOutcome.Done)
        {
            await transaction.CommitAsync(ct).ConfigureAwait(false);
        }
        else
        {
            await transaction.RollbackAsync(ct).ConfigureAwait(false);
        }
        return outcome;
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
