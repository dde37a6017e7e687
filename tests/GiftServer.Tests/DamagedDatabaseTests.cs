/*
 * Spoils a database file in one of three ways, then starts a server on it. The standalone server
 * runs as a child process, so its exit code and error stream can be checked; the game's own runs
 * in process with ReplaceDamagedDatabase set, and is judged by its reply, its log and the file
 * moved aside. Both tests take the same damage names, which Spoil turns into files.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace GiftServer.Tests;

/// <summary>
/// A gifts.db damaged before the server starts: the standalone server refuses it with one line, the game's own
/// server moves it aside, makes a new one and says so; neither answers 500 to every request after.
/// </summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gift-server-damaged-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private string Database => Path.Combine(_folder, "gifts.db");

    /// <summary>
    /// Each name must match a case in Spoil, which has no default: an unmatched one would leave no
    /// file at all.
    /// </summary>
    public static TheoryData<string> Damages => ["a damaged page", "a codes table of another shape", "not a database"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task TheStandaloneServerRefusesToStartWithOneLine(string damage)
    {
        Spoil(damage);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        // Port 0 lets the system pick a free port, so runs cannot collide.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "GiftServer.dll"), "--urls", "http://127.0.0.1:0", "--db", Database })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; if one were left unread, its pipe could
        // fill and block the child before it exits.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A server that started in spite of the damage would not exit by itself, so the wait ends
        // in a TimeoutException after 60 seconds.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(1, process.ExitCode);
        var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        // The path is escaped because its dots, and backslashes on Windows, mean something in a
        // pattern.
        Assert.Matches($"^The gift server cannot run: {System.Text.RegularExpressions.Regex.Escape(Database)} (is damaged|does not hold the tables this server writes): ", line);
        Assert.DoesNotContain("listening", await output, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task TheGamesOwnServerMovesItAsideAndStartsOnANewOne(string damage)
    {
        Spoil(damage);
        // Read before the start, since the server moves the file away.
        var damaged = File.ReadAllBytes(Database);
        // Log lines may arrive from several threads at once.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();

        await using (var server = await RunningGiftServer.StartAsync(new GiftServerOptions
        {
            Database = Database,
            Urls = ["http://127.0.0.1:0"],
            ReplaceDamagedDatabase = true,
            LogProvider = new LineLoggerProvider((_, text) => lines.Enqueue(text)),
        }))
        {
            using var client = new HttpClient();
            using var form = new FormUrlEncodedContent([new("email", "*55#")]);
            using var reply = await client.PostAsync(server.RedeemUrl, form);
            // *55# is a demo code worth -1:500, so this reply shows that the new database was
            // seeded and takes redemptions.
            Assert.StartsWith("done\n-1\n500\n", await reply.Content.ReadAsStringAsync());
        }

        // Kept for whoever looks into it (the header may say the journal is now written ahead).
        Assert.Equal(damaged.Length, new FileInfo(Database + ".damaged-1").Length);
        Assert.Contains(lines, l => l.StartsWith($"Database {Database} is damaged (", StringComparison.Ordinal) &&
            l.EndsWith($"); it was moved to {Database}.damaged-1 and a new one made", StringComparison.Ordinal));
    }

    private void Spoil(string damage)
    {
        switch (damage)
        {
            case "a damaged page":
                using (var store = new SqliteGiftStore(Database))
                {
                    store.Migrate(seedDemoCodes: true);
                    // Reasons of the greatest length make the file grow well past the stretch
                    // overwritten below.
                    for (var i = 0; i < 800; i++)
                    {
                        store.AddCode(new NewCode($"*{1000 + i}#", [new Gift(-1, i, new string('x', GiftRules.MaxReasonLength))]));
                    }
                }
                // Closes the pooled handles, so that nothing holds the file while its bytes are
                // changed directly.
                SqliteConnection.ClearAllPools();
                // Pages of the tables' insides, past the file's header page, overwritten.
                using (var file = new FileStream(Database, FileMode.Open, FileAccess.Write))
                {
                    // Skips 12,288 bytes and overwrites the next 32,768, up to offset 45,056; the
                    // header stays intact, so the file still looks like a SQLite database when
                    // opened.
                    file.Position = 3 * 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, 8 * 4096).ToArray());
                }
                break;
            case "a codes table of another shape":
                // Without pooling, disposing the connection really closes the file.
                using (var connection = new SqliteConnection($"Data Source={Database};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // The file itself is sound SQLite; only the columns of its codes table are
                    // wrong.
                    command.CommandText = "CREATE TABLE codes (code TEXT, gift TEXT); PRAGMA user_version = 2;";
                    command.ExecuteNonQuery();
                }
                break;
            case "not a database":
                File.WriteAllText(Database, "these are not the gifts you are looking for\n");
                break;
        }
    }
}
