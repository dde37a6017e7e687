using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;

namespace GiftServer;

/// <summary>
/// The statements both databases share. Every statement takes its values as parameters; no text from
/// outside is ever part of the SQL. A redemption is first looked at without a transaction, so an
/// unknown code and every refusal are answered from the indexes alone; only one that may succeed is
/// written, and the write checks the limits again under the code's row lock.
/// </summary>
public abstract class SqlGiftStore : IGiftStore
{
    private const string FindCode = """
        SELECT c.id, c.disabled, c.max_redemptions, c.max_per_player, c.redeemed,
               CASE WHEN c.max_per_player IS NULL THEN 0
                    ELSE (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = c.id AND r.player = @player) END
        FROM codes c WHERE c.code = @code;
        """;

    // The first statement of a write takes the code's row lock and its place within the cap; the
    // player's count is read after it, so it sees every redemption committed before the lock was had.
    private const string TakeRedemption = """
        UPDATE codes SET redeemed = redeemed + 1
        WHERE id = @id AND disabled = 0 AND (max_redemptions IS NULL OR redeemed < max_redemptions)
          AND (max_per_player IS NULL OR (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = @id AND r.player = @player) < max_per_player);
        """;

    private const string RecordRedemption = """
        INSERT INTO redemptions (code_id, player, redeemed_at)
        SELECT @id, @player, @at
        WHERE @perPlayer < 1 OR (SELECT COUNT(*) FROM redemptions r WHERE r.code_id = @id AND r.player = @player) < @perPlayer;
        """;

    private const string WhyRefused = "SELECT disabled, max_redemptions, redeemed FROM codes WHERE id = @id;";

    // A code's gifts never change once it is stored.
    private readonly ConcurrentDictionary<long, IReadOnlyList<Gift>> _gifts = new();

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
                "INSERT INTO redemptions (code_id, player, redeemed_at) VALUES (@id, @player, @at);");
            Add(insert, "id", id);
            Add(insert, "player", redemption.Player);
            Add(insert, "at", Timestamp(redemption.At));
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
                "SELECT player, redeemed_at FROM redemptions WHERE code_id = @id ORDER BY id;"))
            {
                Add(command, "id", row.Id);
                using DbDataReader reader = command.ExecuteReader();
                while (reader.Read())
                {
                    redemptions.Add(new StoredRedemption(reader.GetString(0), ReadTimestamp(reader, 1)));
                }
            }
            var code = new NewCode(row.Code, GiftsOf(connection, transaction, row.Id), row.Max, row.PerPlayer);
            codes.Add(new StoredCode(code, row.Disabled, redemptions));
        }
        return codes;
    }

    public async Task<RedeemResult> RedeemAsync(string code, string player, DateTimeOffset now, CancellationToken ct)
    {
        CodeState? state;
        await using (DbConnection connection = await OpenAsync(ct).ConfigureAwait(false))
        {
            state = await FindAsync(connection, code, player, ct).ConfigureAwait(false);
        }
        if (state is not CodeState found)
        {
            return new RedeemResult(RedeemOutcome.Unknown, 0, []);
        }
        RedeemOutcome outcome = found.Refusal ?? await WriteAsync(new PendingRedemption(found.Id, found.MaxPerPlayer, player, now), ct).ConfigureAwait(false);
        if (outcome != RedeemOutcome.Done)
        {
            return new RedeemResult(outcome, found.Id, []);
        }
        return new RedeemResult(outcome, found.Id, await GiftsAsync(found.Id, ct).ConfigureAwait(false));
    }

    /// <summary>Records a redemption that the look without a transaction let through, in a write of the store's own.</summary>
    protected abstract Task<RedeemOutcome> WriteAsync(PendingRedemption redemption, CancellationToken ct);

    /// <summary>
    /// Takes and records one redemption in a write transaction; anything but Done has written nothing
    /// of it, though a refusal found by the second statement needs the transaction rolled back.
    /// </summary>
    protected async Task<RedeemOutcome> RecordAsync(DbConnection connection, DbTransaction transaction, PendingRedemption redemption, CancellationToken ct)
    {
        await using (DbCommand take = Command(connection, transaction, TakeRedemption))
        {
            Add(take, "id", redemption.CodeId);
            Add(take, "player", redemption.Player);
            if (await take.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 0)
            {
                return await WhyRefusedAsync(connection, transaction, redemption.CodeId, ct).ConfigureAwait(false);
            }
        }
        await using DbCommand record = Command(connection, transaction, RecordRedemption);
        Add(record, "id", redemption.CodeId);
        Add(record, "player", redemption.Player);
        Add(record, "at", Timestamp(redemption.Now));
        Add(record, "perPlayer", redemption.MaxPerPlayer ?? 0);
        return await record.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 0 ? RedeemOutcome.PlayerLimit : RedeemOutcome.Done;
    }

    public abstract Task PingAsync(CancellationToken ct);

    public abstract void Dispose();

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

    private static async Task<CodeState?> FindAsync(DbConnection connection, string code, string player, CancellationToken ct)
    {
        await using DbCommand find = Command(connection, null, FindCode);
        Add(find, "code", code);
        Add(find, "player", player);
        await using DbDataReader reader = await find.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            return null;
        }
        return new CodeState(reader.GetInt64(0), reader.GetInt32(1) != 0, NullableInt(reader, 2), NullableInt(reader, 3),
            reader.GetInt32(4), Convert.ToInt32(reader.GetValue(5)));
    }

    private static async Task<RedeemOutcome> WhyRefusedAsync(DbConnection connection, DbTransaction transaction, long id, CancellationToken ct)
    {
        await using DbCommand why = Command(connection, transaction, WhyRefused);
        Add(why, "id", id);
        await using DbDataReader reader = await why.ExecuteReaderAsync(ct).ConfigureAwait(false);
        await reader.ReadAsync(ct).ConfigureAwait(false);
        if (reader.GetInt32(0) != 0)
        {
            return RedeemOutcome.Disabled;
        }
        return NullableInt(reader, 1) is int max && reader.GetInt32(2) >= max ? RedeemOutcome.UsedUp : RedeemOutcome.PlayerLimit;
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

    /// <summary>A code as the look without a transaction found it, and what that look already refuses.</summary>
    private readonly record struct CodeState(long Id, bool Disabled, int? MaxRedemptions, int? MaxPerPlayer, int Redeemed, int ByPlayer)
    {
        public RedeemOutcome? Refusal =>
            Disabled ? RedeemOutcome.Disabled
            : MaxRedemptions is int max && Redeemed >= max ? RedeemOutcome.UsedUp
            : MaxPerPlayer is int each && ByPlayer >= each ? RedeemOutcome.PlayerLimit
            : null;
    }
}
