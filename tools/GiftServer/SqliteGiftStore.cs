using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GiftServer;

/// <summary>
/// The codes, their gifts and every redemption, in one SQLite file. Every statement takes its values
/// as parameters; no text from outside is ever part of the SQL.
/// </summary>
public sealed class SqliteGiftStore : IGiftStore
{
    // Kept in the file's user_version; the statement that writes it below names the same number.
    private const int SchemaVersion = 1;

    private const string Schema = """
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
        """;

    private readonly string _connectionString;

    // The file takes one writer at a time, and a writer that finds it taken sleeps inside the driver, holding
    // a thread. So the server's redemptions queue here, holding none, and whoever holds the turn writes all
    // that are waiting in one transaction: one flush to disk for many players under load.
    private readonly SemaphoreSlim _turn = new(1, 1);
    private readonly ConcurrentQueue<PendingRedemption> _waiting = new();

    public SqliteGiftStore(string databasePath)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
        }.ToString();
    }

    public string DatabasePath { get; }

    public string Name => DatabasePath;

    /// <summary>
    /// Creates the tables in a new file, and then the demo codes when asked. An existing file is
    /// left as it is, so codes disabled or added later stay that way.
    /// </summary>
    /// <returns>True when the file was new.</returns>
    public bool EnsureCreated(bool seedDemoCodes)
    {
        string? folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using SqliteConnection connection = Open();
        using (SqliteCommand wal = connection.CreateCommand())
        {
            // Readers do not wait for a writer, and a crash mid-write loses nothing committed.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        long version = Scalar(connection, transaction, "PRAGMA user_version;");
        if (version > SchemaVersion)
        {
            throw new InvalidOperationException($"{DatabasePath} was written by a newer gift server (schema {version}).");
        }
        if (version == SchemaVersion)
        {
            return false;
        }
        Execute(connection, transaction, Schema);
        Execute(connection, transaction, "PRAGMA user_version = 1;");
        if (seedDemoCodes)
        {
            foreach (NewCode code in DemoCodes.All)
            {
                Insert(connection, transaction, code);
            }
        }
        transaction.Commit();
        return true;
    }

    public bool AddCode(NewCode code)
    {
        GiftRules.Validate(code);
        using SqliteConnection connection = Open();
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        using (SqliteCommand exists = Command(connection, transaction, "SELECT COUNT(*) FROM codes WHERE code = $code;"))
        {
            exists.Parameters.AddWithValue("$code", code.Code);
            if ((long)exists.ExecuteScalar()! > 0)
            {
                return false;
            }
        }
        Insert(connection, transaction, code);
        transaction.Commit();
        return true;
    }

    public bool DisableCode(string code)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = Command(connection, null, "UPDATE codes SET disabled = 1 WHERE code = $code;");
        command.Parameters.AddWithValue("$code", code);
        return command.ExecuteNonQuery() > 0;
    }

    public IReadOnlyList<CodeSummary> ListCodes()
    {
        using SqliteConnection connection = Open();
        var rows = new List<(long Id, string Code, bool Disabled, int? Max, int? PerPlayer, int Redemptions)>();
        using (SqliteCommand command = Command(connection, null, """
            SELECT c.id, c.code, c.disabled, c.max_redemptions, c.max_per_player,
                   (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = c.id)
            FROM codes c ORDER BY c.id;
            """))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2) != 0, NullableInt(reader, 3), NullableInt(reader, 4), reader.GetInt32(5)));
            }
        }
        var codes = new List<CodeSummary>(rows.Count);
        foreach (var row in rows)
        {
            codes.Add(new CodeSummary(row.Code, row.Disabled, row.Redemptions, row.Max, row.PerPlayer, GiftsOf(connection, null, row.Id)));
        }
        return codes;
    }

    /// <summary>
    /// Checks and records in a write transaction shared with the redemptions waiting beside it, so two
    /// requests at once cannot both take the last redemption; the answer comes once that transaction is
    /// committed.
    /// </summary>
    public async Task<RedeemResult> RedeemAsync(string code, string player, DateTimeOffset now, CancellationToken ct)
    {
        var pending = new PendingRedemption(code, player, now);
        _waiting.Enqueue(pending);
        await _turn.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // An earlier turn may have written it already.
            if (!pending.Answer.Task.IsCompleted)
            {
                RedeemWaiting();
            }
        }
        finally
        {
            _turn.Release();
        }
        return await pending.Answer.Task.ConfigureAwait(false);
    }

    /// <summary>Every redemption waiting, in the order they came, in one transaction; each told its answer after the commit.</summary>
    private void RedeemWaiting()
    {
        var batch = new List<PendingRedemption>();
        while (_waiting.TryDequeue(out PendingRedemption? pending))
        {
            batch.Add(pending);
        }
        var results = new RedeemResult[batch.Count];
        try
        {
            using SqliteConnection connection = Open();
            using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
            for (int i = 0; i < batch.Count; i++)
            {
                results[i] = Redeem(connection, transaction, batch[i].Code, batch[i].Player, batch[i].Now);
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            // Nothing of the batch was written: each request fails.
            foreach (PendingRedemption pending in batch)
            {
                pending.Answer.SetException(e);
            }
            return;
        }
        for (int i = 0; i < batch.Count; i++)
        {
            batch[i].Answer.SetResult(results[i]);
        }
    }

    private static RedeemResult Redeem(SqliteConnection connection, SqliteTransaction transaction, string code, string player, DateTimeOffset now)
    {
        long id;
        bool disabled;
        int? max;
        int? perPlayer;
        using (SqliteCommand find = Command(connection, transaction,
            "SELECT id, disabled, max_redemptions, max_per_player FROM codes WHERE code = $code;"))
        {
            find.Parameters.AddWithValue("$code", code);
            using SqliteDataReader reader = find.ExecuteReader();
            if (!reader.Read())
            {
                return new RedeemResult(RedeemOutcome.Unknown, 0, []);
            }
            id = reader.GetInt64(0);
            disabled = reader.GetInt64(1) != 0;
            max = NullableInt(reader, 2);
            perPlayer = NullableInt(reader, 3);
        }
        if (disabled)
        {
            return new RedeemResult(RedeemOutcome.Disabled, id, []);
        }
        if (max is int total && Count(connection, transaction, id, null) >= total)
        {
            return new RedeemResult(RedeemOutcome.UsedUp, id, []);
        }
        if (perPlayer is int each && Count(connection, transaction, id, player) >= each)
        {
            return new RedeemResult(RedeemOutcome.PlayerLimit, id, []);
        }
        using (SqliteCommand insert = Command(connection, transaction,
            "INSERT INTO redemptions (code_id, player, redeemed_at) VALUES ($id, $player, $at);"))
        {
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$player", player);
            insert.Parameters.AddWithValue("$at", now.ToString("O", CultureInfo.InvariantCulture));
            insert.ExecuteNonQuery();
        }
        return new RedeemResult(RedeemOutcome.Done, id, GiftsOf(connection, transaction, id));
    }

    private static void Insert(SqliteConnection connection, SqliteTransaction transaction, NewCode code)
    {
        long id;
        using (SqliteCommand insert = Command(connection, transaction, """
            INSERT INTO codes (code, max_redemptions, max_per_player, created_at)
            VALUES ($code, $max, $perPlayer, $at) RETURNING id;
            """))
        {
            insert.Parameters.AddWithValue("$code", code.Code);
            insert.Parameters.AddWithValue("$max", (object?)code.MaxRedemptions ?? DBNull.Value);
            insert.Parameters.AddWithValue("$perPlayer", (object?)code.MaxPerPlayer ?? DBNull.Value);
            insert.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            id = (long)insert.ExecuteScalar()!;
        }
        for (int i = 0; i < code.Gifts.Count; i++)
        {
            using SqliteCommand gift = Command(connection, transaction, """
                INSERT INTO gifts (code_id, position, category, item, reason) VALUES ($id, $position, $category, $item, $reason);
                """);
            gift.Parameters.AddWithValue("$id", id);
            gift.Parameters.AddWithValue("$position", i);
            gift.Parameters.AddWithValue("$category", code.Gifts[i].Category);
            gift.Parameters.AddWithValue("$item", code.Gifts[i].Item);
            gift.Parameters.AddWithValue("$reason", code.Gifts[i].Reason);
            gift.ExecuteNonQuery();
        }
    }

    private static List<Gift> GiftsOf(SqliteConnection connection, SqliteTransaction? transaction, long codeId)
    {
        using SqliteCommand command = Command(connection, transaction,
            "SELECT category, item, reason FROM gifts WHERE code_id = $id ORDER BY position;");
        command.Parameters.AddWithValue("$id", codeId);
        using SqliteDataReader reader = command.ExecuteReader();
        var gifts = new List<Gift>();
        while (reader.Read())
        {
            gifts.Add(new Gift(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)));
        }
        return gifts;
    }

    private static long Count(SqliteConnection connection, SqliteTransaction transaction, long codeId, string? player)
    {
        using SqliteCommand command = Command(connection, transaction, player is null
            ? "SELECT COUNT(*) FROM redemptions WHERE code_id = $id;"
            : "SELECT COUNT(*) FROM redemptions WHERE code_id = $id AND player = $player;");
        command.Parameters.AddWithValue("$id", codeId);
        if (player is not null)
        {
            command.Parameters.AddWithValue("$player", player);
        }
        return (long)command.ExecuteScalar()!;
    }

    private static int? NullableInt(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetInt32(column);

    private static long Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using SqliteCommand command = Command(connection, transaction, sql);
        return (long)command.ExecuteScalar()!;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using SqliteCommand command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }
}
