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
    ];

    private readonly string _connectionString;

    // The file takes one writer at a time, and a writer that finds it taken sleeps inside the driver, holding
    // a thread. So the server's redemptions queue here, holding none, and whoever holds the turn writes all
    // that are waiting in one transaction: one flush to disk for many players under load.
    private readonly SemaphoreSlim _turn = new(1, 1);
    private readonly ConcurrentQueue<(PendingRedemption Redemption, TaskCompletionSource<RedeemOutcome> Answer)> _waiting = new();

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

    public override Task PingAsync(CancellationToken ct)
    {
        using DbConnection connection = Open();
        Execute(connection, null, "SELECT 1 FROM codes LIMIT 1;");
        return Task.CompletedTask;
    }

    public override void Dispose() => _turn.Dispose();

    /// <summary>Written in the order they came, with every other redemption waiting, in one transaction; answered after its commit.</summary>
    protected override async Task<RedeemOutcome> WriteAsync(PendingRedemption redemption, CancellationToken ct)
    {
        var answer = new TaskCompletionSource<RedeemOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Enqueue((redemption, answer));
        await _turn.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // An earlier turn may have written it already.
            if (!answer.Task.IsCompleted)
            {
                await WriteWaitingAsync().ConfigureAwait(false);
            }
        }
        finally
        {
            _turn.Release();
        }
        return await answer.Task.ConfigureAwait(false);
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

    private async Task WriteWaitingAsync()
    {
        var batch = new List<(PendingRedemption Redemption, TaskCompletionSource<RedeemOutcome> Answer)>();
        while (_waiting.TryDequeue(out var waiting))
        {
            batch.Add(waiting);
        }
        var outcomes = new RedeemOutcome[batch.Count];
        try
        {
            using DbConnection connection = Open();
            using DbTransaction transaction = BeginWrite(connection);
            for (int i = 0; i < batch.Count; i++)
            {
                // The file is held whole by this transaction: the first statement decides, and a refusal wrote nothing.
                outcomes[i] = await RecordAsync(connection, transaction, batch[i].Redemption, CancellationToken.None).ConfigureAwait(false);
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            // Nothing of the batch was written: each request fails.
            foreach (var waiting in batch)
            {
                waiting.Answer.SetException(e);
            }
            return;
        }
        for (int i = 0; i < batch.Count; i++)
        {
            batch[i].Answer.SetResult(outcomes[i]);
        }
    }
}
