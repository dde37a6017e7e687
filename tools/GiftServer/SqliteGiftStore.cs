using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GiftServer;

/// <summary>The codes, their gifts and every redemption in one SQLite file: the embedded store, for one server.</summary>
public sealed class SqliteGiftStore : SqlGiftStore
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE codes (
            id INTEGER PRIMARY KEY,
            code TEXT NOT NULL UNIQUE,
            max_redemptions INTEGER,
            max_per_player INTEGER,
            disabled INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL
        );
        CREATE TABLE gifts (
            code_id INTEGER NOT NULL REFERENCES codes(id),
            position INTEGER NOT NULL,
            category INTEGER NOT NULL,
            item INTEGER NOT NULL,
            reason TEXT NOT NULL,
            PRIMARY KEY (code_id, position)
        );
        CREATE TABLE redemptions (
            id INTEGER PRIMARY KEY,
            code_id INTEGER NOT NULL REFERENCES codes(id),
            player TEXT NOT NULL,
            redeemed_at TEXT NOT NULL
        );
        CREATE INDEX redemptions_by_player ON redemptions(code_id, player);
        """,
        // A code's count of redemptions, so its cap is checked without counting them.
        """
        ALTER TABLE codes ADD COLUMN redeemed INTEGER NOT NULL DEFAULT 0;
        UPDATE codes SET redeemed = (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = codes.id);
        """,
        // The phone's id of an attempt, so a retry of it is answered as its first try was.
        """
        ALTER TABLE redemptions ADD COLUMN request_id TEXT;
        CREATE UNIQUE INDEX redemptions_by_request ON redemptions(code_id, player, request_id) WHERE request_id IS NOT NULL;
        """,
    ];

    // The transaction holds the whole file, so the first statement decides alone.
    private const string TakeRedemption = """
        UPDATE codes SET redeemed = redeemed + 1
        WHERE id = @id AND disabled = 0 AND (max_redemptions IS NULL OR redeemed < max_redemptions)
          AND (max_per_player IS NULL OR (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = @id AND r.player = @player) < max_per_player)
          AND (@request IS NULL OR NOT EXISTS (SELECT 1 FROM redemptions r WHERE r.code_id = @id AND r.player = @player AND r.request_id = @request));
        """;

    private const string RecordRedemption = "INSERT INTO redemptions (code_id, player, redeemed_at, request_id) VALUES (@id, @player, @at, @request);";

    // More are opened when more requests look at once; no more than this are kept.
    private const int LookupsKept = 64;

    private readonly string _connectionString;
    private readonly ConcurrentBag<SqliteLookup> _lookups = [];

    public SqliteGiftStore(string databasePath)
    {
        Name = Path.GetFullPath(databasePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Name,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
        }.ToString();
    }

    /// <summary>The file's full path.</summary>
    public override string Name { get; }

    protected override IReadOnlyList<string> Migrations => Steps;

    /// <summary>Every page read back (the quick check), then the tables' shape.</summary>
    public override void CheckWhole()
    {
        string verdict;
        try
        {
            using DbConnection connection = Open();
            using DbCommand check = Command(connection, null, "PRAGMA quick_check(1);");
            verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException($"{Name} is damaged: {e.Message}", e);
        }
        if (verdict != "ok")
        {
            throw new InvalidDataException($"{Name} is damaged: {verdict.ReplaceLineEndings("; ")}");
        }
        base.CheckWhole();
    }

    /// <summary>
    /// Moves a damaged file aside (with its journal files) as FILE.damaged-N, the first N free, so a new one
    /// can be made; the path it was moved to.
    /// </summary>
    public static string SetAside(string path)
    {
        SqliteConnection.ClearAllPools();
        int n = 1;
        while (File.Exists($"{path}.damaged-{n}"))
        {
            n++;
        }
        string target = $"{path}.damaged-{n}";
        File.Move(path, target);
        foreach (string journal in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + journal))
            {
                File.Move(path + journal, target + journal);
            }
        }
        return target;
    }

    public override Task PingAsync(CancellationToken ct)
    {
        using DbConnection connection = Open();
        Execute(connection, null, "SELECT 1 FROM codes LIMIT 1;");
        return Task.CompletedTask;
    }

    public override void Dispose()
    {
        while (_lookups.TryTake(out SqliteLookup? lookup))
        {
            lookup.Dispose();
        }
        base.Dispose();
    }

    /// <summary>On a connection kept open with the statement prepared: the file answers in microseconds, and compiling the statement would take longer.</summary>
    protected override Task<CodeState?> LookAsync(string code, string player, string? request, CancellationToken ct)
    {
        SqliteLookup lookup = _lookups.TryTake(out SqliteLookup? kept) ? kept : new SqliteLookup(_connectionString, FindCode);
        CodeState? state;
        try
        {
            state = lookup.Find(code, player, request);
        }
        catch
        {
            lookup.Dispose();
            throw;
        }
        if (_lookups.Count < LookupsKept)
        {
            _lookups.Add(lookup);
        }
        else
        {
            lookup.Dispose();
        }
        return Task.FromResult(state);
    }

    protected override async Task<RedeemOutcome[]> RecordAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingRedemption> redemptions)
    {
        var outcomes = new RedeemOutcome[redemptions.Count];
        for (int i = 0; i < redemptions.Count; i++)
        {
            PendingRedemption redemption = redemptions[i];
            using (DbCommand take = Command(connection, transaction, TakeRedemption))
            {
                Add(take, "id", redemption.CodeId);
                Add(take, "player", redemption.Player);
                Add(take, "request", redemption.Request, System.Data.DbType.String);
                if (take.ExecuteNonQuery() == 0)
                {
                    outcomes[i] = await WhyRefusedAsync(connection, transaction, redemption).ConfigureAwait(false);
                    continue;
                }
            }
            using DbCommand record = Command(connection, transaction, RecordRedemption);
            Add(record, "id", redemption.CodeId);
            Add(record, "player", redemption.Player);
            Add(record, "at", Timestamp(redemption.Now));
            Add(record, "request", redemption.Request, System.Data.DbType.String);
            record.ExecuteNonQuery();
            outcomes[i] = RedeemOutcome.Done;
        }
        return outcomes;
    }

    protected override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    protected override ValueTask<DbConnection> OpenAsync(CancellationToken ct) => ValueTask.FromResult(Open());

    protected override DbTransaction BeginMigration(DbConnection connection)
    {
        string? folder = Path.GetDirectoryName(Name);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Readers do not wait for a writer, and a crash mid-write loses nothing committed.
        Execute(connection, null, "PRAGMA journal_mode = WAL;");
        return BeginWrite(connection);
    }

    protected override DbTransaction BeginWrite(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: false);

    protected override int ReadVersion(DbConnection connection, DbTransaction transaction)
    {
        using DbCommand command = Command(connection, transaction, "PRAGMA user_version;");
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // A pragma takes no parameter; the number is ours.
    protected override void WriteVersion(DbConnection connection, DbTransaction transaction, int version) =>
        Execute(connection, transaction, $"PRAGMA user_version = {version.ToString(CultureInfo.InvariantCulture)};");

    protected override object Timestamp(DateTimeOffset at) => ToMicroseconds(at).ToString("O", CultureInfo.InvariantCulture);
}
