/*
 * Checks how a store's schema and contents come into being: upgraded from an older file, refused
 * when newer, made by several servers at once, or carried from SQLite to PostgreSQL. The tests go
 * through Program.Migrate and CodesCommand.Run in this process, as the command line would, or call
 * the stores directly. They then open the result with a new connection or store, so they see what
 * was saved. SQLite files live in a temporary folder made for each test and deleted after it.
 */
using GiftServer.Tests.Servers;
using Microsoft.Data.Sqlite;

namespace GiftServer.Tests;

/// <summary>The schema made, upgraded and moved: "migrate", servers starting together, "codes export" and "codes import".</summary>
public sealed class StoreMigrationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gift-migration-test-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task AFileOfTheFirstSchemaIsBroughtUpToDateWithItsRedemptionsCounted()
    {
        string database = Path.Combine(_folder, "old.db");
        using (var old = new SqliteConnection($"Data Source={database}"))
        {
            old.Open();
            using var create = old.CreateCommand();
            // A schema 1 file is written by hand, since the current code makes schema 3. The codes
            // table has no column for a count, so the one redemption of *1# exists only as a row
            // in redemptions, and the upgrade has to carry it over.
            create.CommandText = """
                CREATE TABLE codes (id INTEGER PRIMARY KEY, code TEXT NOT NULL UNIQUE, max_redemptions INTEGER, max_per_player INTEGER,
                    disabled INTEGER NOT NULL DEFAULT 0, created_at TEXT NOT NULL);
                CREATE TABLE gifts (code_id INTEGER NOT NULL REFERENCES codes(id), position INTEGER NOT NULL, category INTEGER NOT NULL,
                    item INTEGER NOT NULL, reason TEXT NOT NULL, PRIMARY KEY (code_id, position));
                CREATE TABLE redemptions (id INTEGER PRIMARY KEY, code_id INTEGER NOT NULL REFERENCES codes(id), player TEXT NOT NULL, redeemed_at TEXT NOT NULL);
                CREATE INDEX redemptions_by_player ON redemptions(code_id, player);
                INSERT INTO codes VALUES (1, '*1#', 2, 1, 0, '2026-03-20T00:00:00.0000000+00:00');
                INSERT INTO gifts VALUES (1, 0, -1, 500, 'نوروز');
                INSERT INTO redemptions VALUES (1, 1, '127.0.0.2', '2026-03-21T10:00:00.0000000+00:00');
                PRAGMA user_version = 1;
                """;
            create.ExecuteNonQuery();
        }

        Assert.Equal(0, Migrate(out string said, "--db", database));

        Assert.Equal($"{Path.GetFullPath(database)}: brought from schema 1 to 3.", said);
        using var store = new SqliteGiftStore(database);
        Assert.Equal(1, Assert.Single(store.ListCodes()).Redemptions);
        (string Player, RedeemOutcome Outcome)[] sequence =
        [
            ("127.0.0.2", RedeemOutcome.PlayerLimit),
            ("127.0.0.3", RedeemOutcome.Done),
            ("127.0.0.4", RedeemOutcome.UsedUp),
        ];
        foreach (var (player, outcome) in sequence)
        {
            Assert.Equal(outcome, (await store.RedeemAsync("*1#", player, DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);
        }
        // A second run finds the version already current and still counts as success, so the
        // command can be repeated.
        Assert.Equal(0, Migrate(out said, "--db", database));
        Assert.EndsWith(": already at schema 3.", said);
    }

    [Fact]
    public void AFileOfANewerSchemaIsRefusedAndLeftAsItIs()
    {
        string database = Path.Combine(_folder, "newer.db");
        using (var newer = new SqliteConnection($"Data Source={database}"))
        {
            newer.Open();
            using var pragma = newer.CreateCommand();
            // Only the version number is set, so the file holds no tables and whatever the refused
            // migration created would show in the count below.
            pragma.CommandText = "PRAGMA user_version = 9;";
            pragma.ExecuteNonQuery();
        }

        // The refusal leaves Migrate as an exception, not as an exit code.
        var error = Assert.Throws<InvalidOperationException>(() => Migrate(out _, "--db", database));

        Assert.Contains("schema 9", error.Message);
        using var store = new SqliteConnection($"Data Source={database}");
        store.Open();
        using var tables = store.CreateCommand();
        tables.CommandText = "SELECT COUNT(*) FROM sqlite_master;";
        Assert.Equal(0L, tables.ExecuteScalar());
    }

    [SkippableFact]
    public async Task ServersStartingTogetherOnOnePostgresDatabaseMakeItOnce()
    {
        string database = await TestServer.NewPostgresDatabaseAsync();

        // Migrate blocks its thread, so each call needs its own Task.Run for the six to overlap; a
        // plain loop would run them one after another. Each has its own store, as separate servers
        // would.
        var upgrades = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() =>
        {
            using var store = new PostgresGiftStore(database);
            return store.Migrate(seedDemoCodes: true);
        })));

        // One caller reports having created the schema; the other five must still succeed and end
        // at schema 3.
        Assert.Single(upgrades, u => u.Created);
        Assert.All(upgrades, u => Assert.Equal(3, u.To));
        using var check = new PostgresGiftStore(database);
        // Compares the whole list in order, so demo codes seeded twice or left out would fail
        // here.
        Assert.Equal(DemoCodes.All.Select(c => c.Code), check.ListCodes().Select(c => c.Code));
    }

    [SkippableFact]
    public async Task CodesMoveFromSqliteToPostgresWithTheirStateAndRedemptions()
    {
        string sqlite = Path.Combine(_folder, "gifts.db");
        using (var from = new SqliteGiftStore(sqlite))
        {
            from.Migrate(seedDemoCodes: true);
            // The line break, the Persian text and the empty reason each have to survive the trip
            // through JSON and into the other database.
            from.AddCode(new NewCode("*1404#", [new Gift(-1, 500, "عیدی\nسال نو مبارک"), new Gift(702, 0, "")], MaxRedemptions: 2, MaxPerPlayer: 1));
            await from.RedeemAsync("*1404#", "127.0.0.2", DateTimeOffset.UtcNow, CancellationToken.None);
            from.DisableCode("*703#");
        }
        string exported = Path.Combine(_folder, "codes.json");
        // The password travels in a file, never on the command line.
        string secret = Path.Combine(_folder, "postgres");
        await File.WriteAllTextAsync(secret, await TestServer.NewPostgresDatabaseAsync());

        Assert.Equal(0, CodesCommand.Run(["export", exported, "--db", sqlite], Program.DefaultDatabase, TextWriter.Null, TextWriter.Null));
        // The export already contains the demo codes, with *703# disabled. Seeding them in the
        // target first would make them clash with the import, because a code already stored is
        // left as it is.
        Assert.Equal(0, CodesCommand.Run(["import", exported, "--db-file", secret, "--no-demo-codes"], Program.DefaultDatabase, TextWriter.Null, TextWriter.Null));
        using var errors = new StringWriter();
        // Importing the same file again changes nothing, but exits with 1 and names the codes it
        // passed over.
        Assert.Equal(1, CodesCommand.Run(["import", exported, "--db-file", secret], Program.DefaultDatabase, TextWriter.Null, errors));

        Assert.Contains("*1404# is already stored; left as it is.", errors.ToString());
        using var to = new PostgresGiftStore(File.ReadAllText(secret));
        using var source = new SqliteGiftStore(sqlite);
        // Must come before the redemptions below, which change the target's counts. With strict
        // set, extra data on either side fails too.
        Assert.Equivalent(source.Export(), to.Export(), strict: true);
        Assert.Equal(RedeemOutcome.PlayerLimit, (await to.RedeemAsync("*1404#", "127.0.0.2", DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);
        Assert.Equal(RedeemOutcome.Done, (await to.RedeemAsync("*1404#", "127.0.0.3", DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);
        Assert.Equal(RedeemOutcome.UsedUp, (await to.RedeemAsync("*1404#", "127.0.0.4", DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);
        Assert.Equal(RedeemOutcome.Disabled, (await to.RedeemAsync("*703#", "127.0.0.2", DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);
    }

    [Theory]
    [InlineData("--db", "Host=127.0.0.1;Database=gifts;Username=gifts;Password=hunter2")]
    [InlineData("--db", "host=127.0.0.1; database=gifts; PASSWORD = hunter2")]
    public void APasswordOnTheCommandLineIsRefusedAndNotRepeated(string option, string value)
    {
        using var errors = new StringWriter();

        // Calls Program.Migrate itself because the helper below throws the error text away.
        Assert.Equal(2, Program.Migrate([option, value], TextWriter.Null, errors));

        Assert.Contains("GIFTSERVER_DB", errors.ToString());
        Assert.DoesNotContain("hunter2", errors.ToString());
    }

    /// <summary>
    /// Runs the command and returns its exit code, with the output trimmed so that tests can
    /// compare it without the final line break. Error text is dropped, and exceptions pass through
    /// to the caller.
    /// </summary>
    private static int Migrate(out string output, params string[] args)
    {
        using var writer = new StringWriter();
        int code = Program.Migrate(args, writer, TextWriter.Null);
        output = writer.ToString().Trim();
        return code;
    }
}
