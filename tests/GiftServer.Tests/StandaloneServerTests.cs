/*
 * Runs the server as a separate process and judges it from outside: by its replies, its log, its
 * exit code and the database file it leaves. Each test starts a GiftServerProcess in a fresh
 * temporary folder, redeems codes over HTTP, then stops the process and reads what remains. xUnit
 * makes a new instance for each test, so no folder is shared.
 */
using GiftServer.Tests.Servers;
using Microsoft.Data.Sqlite;

namespace GiftServer.Tests;

/// <summary>The server as its own process, as an operator runs it.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gift-server-process-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections keep the file open after they are disposed, and on some
        // systems an open file blocks the delete below.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task TheServerRunsOnItsOwnWithTheUrlsItIsGiven()
    {
        await using var server = await GiftServerProcess.StartAsync(_folder, ["--db", "own.db"]);

        Assert.StartsWith("done\n-1\n500\n", await server.RedeemAsync("*55#"));
        Assert.True(File.Exists(Path.Combine(_folder, "own.db")));
        string log = await server.StopAsync();
        // One JSON object a line, the redemption among them with its fields.
        Assert.Contains("\"EventId\":2,\"LogLevel\":\"Information\",\"Category\":\"GiftServer.Redeem\"", log);
        Assert.Contains("\"GiftCount\":1", log);
    }

    [SkippableFact]
    public async Task OverPostgresThePasswordIsNeitherOnTheCommandLineNorInTheLog()
    {
        PostgresCluster cluster = await PostgresCluster.GetAsync();
        string database = await cluster.CreateDatabaseAsync();
        // The connection string goes on the command line without a password; the server gets that
        // from its environment.
        await using var server = await GiftServerProcess.StartAsync(_folder, ["--db", database], new() { ["PGPASSWORD"] = cluster.Password });

        Assert.StartsWith("done\n-1\n500\n", await server.RedeemAsync("*55#"));
        string log = await server.StopAsync();
        // Finding the database named here shows that the log has content, so the missing password
        // below is not just an empty log.
        Assert.Contains($"PostgreSQL 127.0.0.1:{cluster.Port}/{new Npgsql.NpgsqlConnectionStringBuilder(database).Database} as {PostgresCluster.User}", log);
        Assert.DoesNotContain(cluster.Password, log);
    }

    [Fact]
    public async Task OnTerminateTheServerFinishesTheRequestUnderWayAndThenStops()
    {
        await using var server = await GiftServerProcess.StartAsync(_folder, ["--db", "own.db"]);
        await server.RedeemAsync("*404#");
        Task<string> underWay;
        // While another writer holds the file, the redemption waits inside the server.
        await using (var holder = new SqliteConnection($"Data Source={Path.Combine(_folder, "own.db")}"))
        {
            holder.Open();
            using (var hold = holder.CreateCommand())
            {
                // The transaction outlives this command and keeps its lock until COMMIT on the
                // same connection.
                hold.CommandText = "BEGIN EXCLUSIVE;";
                hold.ExecuteNonQuery();
            }
            underWay = server.RedeemAsync("*55#");
            await Task.Delay(500);
            Assert.False(underWay.IsCompleted);

            // What a service manager sends to stop it.
            await MachineServers.RunAsync("kill", ["-TERM", server.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(5));
            await Task.Delay(500);
            Assert.False(server.Process.HasExited, "the server stopped with a request under way");
            using var release = holder.CreateCommand();
            release.CommandText = "COMMIT;";
            release.ExecuteNonQuery();
        }

        Assert.StartsWith("done\n-1\n500\n", await underWay);
        // The time limit turns a server that never exits into a failed test, not a hung run.
        await server.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(0, server.Process.ExitCode);
        await Assert.ThrowsAsync<HttpRequestException>(() => server.RedeemAsync("*702#"));
        using var store = new SqliteGiftStore(Path.Combine(_folder, "own.db"));
        // Exactly one redemption: the delayed request was stored, and stored once.
        Assert.Equal(1, store.ListCodes().Single(c => c.Code == "*55#").Redemptions);
    }
}
