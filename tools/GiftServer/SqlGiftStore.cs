using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;

namespace GiftServer;

/// <summary>
/// The statements both databases share. Every statement takes its values as parameters; no text from
/// outside is ever part of the SQL. A redemption is first looked at without a transaction, so an
/// unknown code and every refusal are answered from the indexes alone. Only one that may succeed is
/// written, and the write checks the limits again, holding the code: a redemption told "done" is
/// within them and on disk.
/// </summary>
public abstract class SqlGiftStore : IGiftStore
{
    /// <summary>The look without a transaction; its parameters are @code, @player and @request (null when the phone sent no id).</summary>
    protected const string FindCode = """
        SELECT c.id, c.disabled, c.max_redemptions, c.max_per_player, c.redeemed,
               CASE WHEN c.max_per_player IS NULL THEN 0
                    ELSE (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = c.id AND r.player = @player) END,
               CASE WHEN @request IS NULL THEN 0
                    ELSE (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = c.id AND r.player = @player AND r.request_id = @request) END
        FROM codes c WHERE c.code = @code;
        """;

    private const string WhyRefused = "SELECT disabled, max_redemptions, redeemed FROM codes WHERE id = @id;";

    private const string FindRepeat = "SELECT COUNT(*) FROM redemptions WHERE code_id = @id AND player = @player AND request_id = @request;";

    // A transaction holds the codes it writes until its commit, and a commit waits for the disk. So this
    // server's redemptions queue here, holding no thread, and whoever holds the turn writes those waiting
    // in one transaction: one lock and one flush to disk for many players under load.
    private const int MostInOneWrite = 256;

    // A code's gifts never change once it is stored.
    private readonly ConcurrentDictionary<long, IReadOnlyList<Gift>> _gifts = new();

    // A code disabled or used up stays so (nothing enables a code, raises its cap or takes a redemption
    // back), so its answer is kept: the rush for a code after it ran out costs the store nothing.
    private readonly ConcurrentDictionary<string, RedeemResult> _closed = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _turn = new(1, 1);
    private readonly ConcurrentQueue<(PendingRedemption Redemption, TaskCompletionSource<RedeemOutcome> Answer)> _waiting = new();

    public abstract string Name { get; }

    /// <summary>The schema's steps: the statements that bring version i to version i + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    public int LatestVersion => Migrations.Count;

    public SchemaUpgrade Migrate(bool seedDemoCodes)
    {
        using DbConnection connection = Open();
        using DbTransaction transaction = BeginMigration(connection);
        int version = ReadVersion(connection, transaction);
        if (version > LatestVersion)
        {
            throw new InvalidOperationException($"{Name} was written by a newer gift server (schema {version}, this one knows {LatestVersion}).");
        }
        for (int step = version; step < LatestVersion; step++)
        {
            Execute(connection, transaction, Migrations[step]);
        }
        if (version < LatestVersion)
        {
            WriteVersion(connection, transaction, LatestVersion);
        }
        if (version == 0 && seedDemoCodes)
        {
            foreach (NewCode code in DemoCodes.All)
            {
                Insert(connection, transaction, code, disabled: false, redeemed: 0);
            }
        }
        transaction.Commit();
        return new SchemaUpgrade(version, LatestVersion);
    }

    // Every column the server reads, of each table: a table of another shape fails here, not on every request.
    private static readonly string[] Shape =
    [
        "SELECT id, code, max_redemptions, max_per_player, disabled, redeemed, created_at FROM codes LIMIT 1;",
        "SELECT code_id, position, category, item, reason FROM gifts LIMIT 1;",
        "SELECT id, code_id, player, redeemed_at, request_id FROM redemptions LIMIT 1;",
    ];

    public virtual void CheckWhole()
    {
        using DbConnection connection = Open();
        foreach (string sql in Shape)
        {
            try
            {
                Execute(connection, null, sql);
            }
            catch (DbException e)
            {
                throw new InvalidDataException($"{Name} does not hold the tables this server writes: {e.Message}", e);
            }
        }
    }

    public bool AddCode(NewCode code) => Import(new StoredCode(code, Disabled: false, []));

    public bool Import(StoredCode stored)
    {
        GiftRules.Validate(stored.Code);
        using DbConnection connection = Open();
        using DbTransaction transaction = BeginWrite(connection);
        using (DbCommand exists = Command(connection, transaction, "SELECT COUNT(*) FROM codes WHERE code = @code;"))
        {
            Add(exists, "code", stored.Code.Code);
            if (Convert.ToInt64(exists.ExecuteScalar()) > 0)
            {
                return false;
            }
        }
        long id = Insert(connection, transaction, stored.Code, stored.Disabled, stored.Redemptions.Count);
        foreach (StoredRedemption redemption in stored.Redemptions)
        {
            using DbCommand insert = Command(connection, transaction,
                "INSERT INTO redemptions (code_id, player, redeemed_at, request_id) VALUES (@id, @player, @at, @request);");
            Add(insert, "id", id);
            Add(insert, "player", redemption.Player);
            Add(insert, "at", Timestamp(redemption.At));
            Add(insert, "request", redemption.RequestId, DbType.String);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return true;
    }

    public bool DisableCode(string code)
    {
        using DbConnection connection = Open();
        using DbCommand command = Command(connection, null, "UPDATE codes SET disabled = 1 WHERE code = @code;");
        Add(command, "code", code);
        return command.ExecuteNonQuery() > 0;
    }

    public IReadOnlyList<CodeSummary> ListCodes()
    {
        using DbConnection connection = Open();
        var codes = new List<CodeSummary>();
        foreach (var row in Codes(connection))
        {
            codes.Add(new CodeSummary(row.Code, row.Disabled, row.Redeemed, row.Max, row.PerPlayer, GiftsOf(connection, null, row.Id)));
        }
        return codes;
    }

    public IReadOnlyList<StoredCode> Export()
    {
        using DbConnection connection = Open();
        using DbTransaction transaction = connection.BeginTransaction(IsolationLevel.RepeatableRead);
        var codes = new List<StoredCode>();
        foreach (var row in Codes(connection, transaction))
        {
            var redemptions = new List<StoredRedemption>();
            using (DbCommand command = Command(connection, transaction,
                "SELECT player, redeemed_at, request_id FROM redemptions WHERE code_id = @id ORDER BY id;"))
            {
                Add(command, "id", row.Id);
                using DbDataReader reader = command.ExecuteReader();
                while (reader.Read())
                {
                    redemptions.Add(new StoredRedemption(reader.GetString(0), ReadTimestamp(reader, 1), reader.IsDBNull(2) ? null : reader.GetString(2)));
                }
            }
            var code = new NewCode(row.Code, GiftsOf(connection, transaction, row.Id), row.Max, row.PerPlayer);
            codes.Add(new StoredCode(code, row.Disabled, redemptions));
        }
        return codes;
    }

    public Task<RedeemResult> RedeemAsync(string code, string player, DateTimeOffset now, CancellationToken ct) =>
        RedeemAsync(code, player, null, now, ct);

    public async Task<RedeemResult> RedeemAsync(string code, string player, string? request, DateTimeOffset now, CancellationToken ct)
    {
        // An attempt made again may find its code closed since, by its own first try among others: it is looked up.
        if (request is null && _closed.TryGetValue(code, out RedeemResult? closed))
        {
            return closed;
        }
        if (await LookAsync(code, player, request, ct).ConfigureAwait(false) is not CodeState found)
        {
            return new RedeemResult(RedeemOutcome.Unknown, 0, []);
        }
        RedeemOutcome outcome = found.Repeated ? RedeemOutcome.Repeated
            : found.Refusal ?? await WriteAsync(new PendingRedemption(found.Id, player, now, ct, request), ct).ConfigureAwait(false);
        if (outcome is RedeemOutcome.Disabled or RedeemOutcome.UsedUp)
        {
            closed = new RedeemResult(outcome, found.Id, []);
            _closed.TryAdd(code, closed);
            return closed;
        }
        if (outcome is not (RedeemOutcome.Done or RedeemOutcome.Repeated))
        {
            return new RedeemResult(outcome, found.Id, []);
        }
        return new RedeemResult(outcome, found.Id, await GiftsAsync(found.Id, ct).ConfigureAwait(false));
    }

    /// <summary>
    /// Takes and records each redemption in the transaction, in order, each within its code's limits as they
    /// stand after the ones before it; a refused one writes nothing.
    /// </summary>
    protected abstract Task<RedeemOutcome[]> RecordAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingRedemption> redemptions);

    /// <summary>Keeps every other writer off these codes (in this order) until the transaction ends.</summary>
    protected virtual Task LockCodesAsync(DbConnection connection, DbTransaction transaction, long[] codeIds) => Task.CompletedTask;

    /// <summary>
    /// Why a code refused a redemption the look before let through: the same attempt redeemed it meanwhile (sent
    /// twice at once), it was disabled, used up, or the player's share taken since.
    /// </summary>
    protected static async Task<RedeemOutcome> WhyRefusedAsync(DbConnection connection, DbTransaction transaction, PendingRedemption redemption)
    {
        if (redemption.Request is not null)
        {
            await using DbCommand repeat = Command(connection, transaction, FindRepeat);
            Add(repeat, "id", redemption.CodeId);
            Add(repeat, "player", redemption.Player);
            Add(repeat, "request", redemption.Request);
            if (Convert.ToInt64(await repeat.ExecuteScalarAsync().ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) > 0)
            {
                return RedeemOutcome.Repeated;
            }
        }
        await using DbCommand why = Command(connection, transaction, WhyRefused);
        Add(why, "id", redemption.CodeId);
        await using DbDataReader reader = await why.ExecuteReaderAsync().ConfigureAwait(false);
        await reader.ReadAsync().ConfigureAwait(false);
        if (reader.GetInt32(0) != 0)
        {
            return RedeemOutcome.Disabled;
        }
        return NullableInt(reader, 1) is int max && reader.GetInt32(2) >= max ? RedeemOutcome.UsedUp : RedeemOutcome.PlayerLimit;
    }

    public abstract Task PingAsync(CancellationToken ct);

    public virtual void Dispose() => _turn.Dispose();

    protected abstract DbConnection Open();

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A transaction that keeps every other migration out until it ends.</summary>
    protected abstract DbTransaction BeginMigration(DbConnection connection);

    protected abstract DbTransaction BeginWrite(DbConnection connection);

    protected abstract int ReadVersion(DbConnection connection, DbTransaction transaction);

    protected abstract void WriteVersion(DbConnection connection, DbTransaction transaction, int version);

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    protected static void Execute(DbConnection connection, DbTransaction? transaction, string sql)
    {
        using DbCommand command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    protected static void Add(DbCommand command, string name, object? value, DbType type = DbType.Object)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        if (type != DbType.Object)
        {
            parameter.DbType = type;
        }
        command.Parameters.Add(parameter);
    }

    /// <summary>A time as the database keeps it: in UTC, to the microsecond (as fine as PostgreSQL keeps it, so a code moved between stores keeps its times).</summary>
    protected virtual object Timestamp(DateTimeOffset at) => ToMicroseconds(at);

    protected static DateTimeOffset ToMicroseconds(DateTimeOffset at)
    {
        DateTimeOffset utc = at.ToUniversalTime();
        return utc.AddTicks(-(utc.Ticks % TimeSpan.TicksPerMicrosecond));
    }

    private static DateTimeOffset ReadTimestamp(DbDataReader reader, int column) =>
        reader.GetFieldType(column) == typeof(string)
            ? DateTimeOffset.Parse(reader.GetString(column), System.Globalization.CultureInfo.InvariantCulture)
            : new DateTimeOffset(reader.GetDateTime(column), TimeSpan.Zero);

    /// <summary>The code as it stands, with the player's redemptions of it, read without a transaction; null for no such code.</summary>
    protected virtual async Task<CodeState?> LookAsync(string code, string player, string? request, CancellationToken ct)
    {
        await using DbConnection connection = await OpenAsync(ct).ConfigureAwait(false);
        await using DbCommand find = Command(connection, null, FindCode);
        Add(find, "code", code);
        Add(find, "player", player);
        Add(find, "request", request, DbType.String);
        await using DbDataReader reader = await find.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? ReadCodeStateOf(reader) : null;
    }

    /// <summary>A row of <see cref="FindCode"/>.</summary>
    public static CodeState ReadCodeStateOf(DbDataReader reader) =>
        new(reader.GetInt64(0), reader.GetInt32(1) != 0, NullableInt(reader, 2), NullableInt(reader, 3), reader.GetInt32(4),
            Convert.ToInt32(reader.GetValue(5), System.Globalization.CultureInfo.InvariantCulture),
            Convert.ToInt32(reader.GetValue(6), System.Globalization.CultureInfo.InvariantCulture) > 0);

    private async Task<RedeemOutcome> WriteAsync(PendingRedemption redemption, CancellationToken ct)
    {
        var answer = new TaskCompletionSource<RedeemOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Enqueue((redemption, answer));
        // Left in the queue when its time runs out here: the turn that finds it gone writes nothing for it.
        await _turn.WaitAsync(ct).ConfigureAwait(false);
        // The write goes on by itself, holding the turn: a database held by another process keeps it waiting
        // longer than the player's time, and the player is answered when that time is up.
        // (On a worker of its own: the database's wait for a lock does not give its thread back.)
        _ = Task.Run(() => WriteThenLetGoAsync(answer.Task), CancellationToken.None);
        return await answer.Task.WaitAsync(ct).ConfigureAwait(false);
    }

    private async Task WriteThenLetGoAsync(Task<RedeemOutcome> answer)
    {
        try
        {
            // An earlier turn may have written it already.
            if (!answer.IsCompleted)
            {
                await WriteWaitingAsync().ConfigureAwait(false);
            }
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>
    /// Those waiting, in the order they came, in one transaction; each answered after its commit. One whose
    /// client is gone is never committed: it is left out, and a transaction that outlived a client (held up by
    /// another writer's lock) is rolled back and written again without it, so the player's retry finds the
    /// code as it was.
    /// </summary>
    private async Task WriteWaitingAsync()
    {
        var batch = new List<(PendingRedemption Redemption, TaskCompletionSource<RedeemOutcome> Answer)>();
        while (batch.Count < MostInOneWrite && _waiting.TryDequeue(out var waiting))
        {
            batch.Add(waiting);
        }
        while (true)
        {
            batch.RemoveAll(LeftOut);
            if (batch.Count == 0)
            {
                return;
            }
            RedeemOutcome[] outcomes;
            try
            {
                await using DbConnection connection = await OpenAsync(CancellationToken.None).ConfigureAwait(false);
                await using DbTransaction transaction = BeginWrite(connection);
                long[] codes = [.. batch.Select(b => b.Redemption.CodeId).Distinct().Order()];
                await LockCodesAsync(connection, transaction, codes).ConfigureAwait(false);
                outcomes = await RecordAsync(connection, transaction, batch.ConvertAll(b => b.Redemption)).ConfigureAwait(false);
                if (batch.Exists(static b => b.Redemption.Gone.IsCancellationRequested))
                {
                    await transaction.RollbackAsync().ConfigureAwait(false);
                    continue;
                }
                await transaction.CommitAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Nothing of the batch was written: each request fails.
                foreach (var waiting in batch)
                {
                    waiting.Answer.TrySetException(e);
                }
                return;
            }
            for (int i = 0; i < batch.Count; i++)
            {
                batch[i].Answer.SetResult(outcomes[i]);
            }
            return;
        }
    }

    /// <summary>A redemption nobody waits for any more: answered as cancelled, and taken out of the write.</summary>
    private static bool LeftOut((PendingRedemption Redemption, TaskCompletionSource<RedeemOutcome> Answer) waiting)
    {
        if (!waiting.Redemption.Gone.IsCancellationRequested)
        {
            return false;
        }
        waiting.Answer.TrySetCanceled(waiting.Redemption.Gone);
        return true;
    }

    private async Task<IReadOnlyList<Gift>> GiftsAsync(long id, CancellationToken ct)
    {
        if (_gifts.TryGetValue(id, out IReadOnlyList<Gift>? known))
        {
            return known;
        }
        await using DbConnection connection = await OpenAsync(ct).ConfigureAwait(false);
        return _gifts.GetOrAdd(id, GiftsOf(connection, null, id));
    }

    private List<(long Id, string Code, bool Disabled, int? Max, int? PerPlayer, int Redeemed)> Codes(DbConnection connection, DbTransaction? transaction = null)
    {
        var rows = new List<(long, string, bool, int?, int?, int)>();
        using DbCommand command = Command(connection, transaction,
            "SELECT id, code, disabled, max_redemptions, max_per_player, redeemed FROM codes ORDER BY id;");
        using DbDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2) != 0, NullableInt(reader, 3), NullableInt(reader, 4), reader.GetInt32(5)));
        }
        return rows;
    }

    private long Insert(DbConnection connection, DbTransaction transaction, NewCode code, bool disabled, int redeemed)
    {
        long id;
        using (DbCommand insert = Command(connection, transaction, """
            INSERT INTO codes (code, max_redemptions, max_per_player, disabled, redeemed, created_at)
            VALUES (@code, @max, @perPlayer, @disabled, @redeemed, @at) RETURNING id;
            """))
        {
            Add(insert, "code", code.Code);
            Add(insert, "max", code.MaxRedemptions, DbType.Int32);
            Add(insert, "perPlayer", code.MaxPerPlayer, DbType.Int32);
            Add(insert, "disabled", disabled ? 1 : 0);
            Add(insert, "redeemed", redeemed);
            Add(insert, "at", Timestamp(DateTimeOffset.UtcNow));
            id = Convert.ToInt64(insert.ExecuteScalar());
        }
        for (int i = 0; i < code.Gifts.Count; i++)
        {
            using DbCommand gift = Command(connection, transaction, """
                INSERT INTO gifts (code_id, position, category, item, reason) VALUES (@id, @position, @category, @item, @reason);
                """);
            Add(gift, "id", id);
            Add(gift, "position", i);
            Add(gift, "category", code.Gifts[i].Category);
            Add(gift, "item", code.Gifts[i].Item);
            Add(gift, "reason", code.Gifts[i].Reason);
            gift.ExecuteNonQuery();
        }
        return id;
    }

    private static List<Gift> GiftsOf(DbConnection connection, DbTransaction? transaction, long codeId)
    {
        using DbCommand command = Command(connection, transaction,
            "SELECT category, item, reason FROM gifts WHERE code_id = @id ORDER BY position;");
        Add(command, "id", codeId);
        using DbDataReader reader = command.ExecuteReader();
        var gifts = new List<Gift>();
        while (reader.Read())
        {
            gifts.Add(new Gift(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)));
        }
        return gifts;
    }

    private static int? NullableInt(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetInt32(column);
}
