using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Platform.Tests.Faults;
using Xunit.Abstractions;

namespace GiftServer.Tests;

/// <summary>
/// The gift server under a steady 1,000 requests a second on loopback from 200 players, with its real
/// rate limit: every request is answered, the only refusals are the rate limit's, and the database
/// afterwards holds exactly the redemptions that were answered "done", each within its code's limits.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class GiftServerLoadTests(ITestOutputHelper output)
{
    private const int RequestsPerSecond = 1000;
    private const int Players = 200;
    private const int CappedRedemptions = 150;

    // Each player asks for these in turn: one per player, one with a cap for all, one with two gifts, one unknown.
    private static readonly string[] Codes = ["*55#", "*1404#", "*88#", "*404#"];

    [Fact]
    public async Task AThousandRequestsASecondAreAllAnsweredAndTheDatabaseStaysWhole()
    {
        // Ten seconds for the full campaign of 1,000 rounds, a second for the shorter ones.
        var seconds = Math.Max(1, FaultCampaign.Rounds(100) / 100);
        var total = seconds * RequestsPerSecond;
        await using var server = await TestServer.StartAsync(requestsPerWindow: GiftServerOptions.DefaultRequestsPerWindow);
        server.Store.AddCode(new NewCode("*1404#", [new Gift(-1, 50, "")], MaxRedemptions: CappedRedemptions, MaxPerPlayer: 1));
        var answers = new Task<(string Code, string Player, TestServer.Reply? Reply, string Error, double Ms)>[total];

        var clock = Stopwatch.StartNew();
        using (var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(5)))
        {
            var sent = 0;
            while (sent < total && await tick.WaitForNextTickAsync())
            {
                // As many as are due by now, so a late tick catches up and the rate holds.
                var due = Math.Min(total, (int)(clock.Elapsed.TotalSeconds * RequestsPerSecond));
                for (; sent < due; sent++)
                {
                    answers[sent] = Ask(server, Codes[sent / Players % Codes.Length], $"127.0.0.{2 + sent % Players}");
                }
            }
        }
        var sending = clock.Elapsed.TotalSeconds;
        var results = await Task.WhenAll(answers);

        var errors = results.Where(r => r.Reply is null || r.Reply.Status is not (HttpStatusCode.OK or HttpStatusCode.TooManyRequests)).ToList();
        Assert.True(errors.Count == 0, $"{errors.Count} errors, the first: {errors.FirstOrDefault()}");
        var latencies = results.Select(r => r.Ms).Order().ToArray();
        var refused = results.Count(r => r.Reply!.Status == HttpStatusCode.TooManyRequests);
        output.WriteLine($"Gift server: {total} requests in {sending:0.0} s ({total / sending:0} a second) from {Players} players, " +
            $"0 errors, {refused} refused by the rate limit, latency p50 {Percentile(latencies, 0.50):0.0} ms, " +
            $"p99 {Percentile(latencies, 0.99):0.0} ms, max {latencies[^1]:0.0} ms");
        // Each player is let through for the rate limit's number of requests in the window, no more, no fewer.
        Assert.Equal(Math.Min(total, Players * GiftServerOptions.DefaultRequestsPerWindow), total - refused);

        var done = results.Where(r => r.Reply!.Status == HttpStatusCode.OK && r.Reply.Text.StartsWith("done\n", StringComparison.Ordinal)).ToList();
        Assert.Equal("ok", Scalar(server.DatabasePath, "PRAGMA integrity_check;"));
        Assert.Equal(0L, Scalar(server.DatabasePath, "SELECT COUNT(*) FROM (SELECT 1 FROM redemptions GROUP BY code_id, player HAVING COUNT(*) > 1);"));
        foreach (var code in server.Store.ListCodes())
        {
            Assert.Equal(done.Count(r => r.Code == code.Code), code.Redemptions);
        }
        Assert.Equal(CappedRedemptions, done.Count(r => r.Code == "*1404#"));
    }

    private static async Task<(string Code, string Player, TestServer.Reply? Reply, string Error, double Ms)> Ask(TestServer server, string code, string player)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            var reply = await server.RedeemAsync(code, player);
            return (code, player, reply, "", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (code, player, null, e.Message, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private static double Percentile(double[] sorted, double share) => sorted[(int)Math.Ceiling(share * sorted.Length) - 1];

    private static object Scalar(string database, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()!;
    }
}
