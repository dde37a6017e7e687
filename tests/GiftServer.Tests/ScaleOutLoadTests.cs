using System.Diagnostics;
using System.Net;
using GiftServer.Tests.Servers;
using Npgsql;
using Platform.Tests.Faults;
using Xunit.Abstractions;

namespace GiftServer.Tests;

/// <summary>
/// Four gift servers, each a process of its own on loopback, over one PostgreSQL and one Redis, behind a
/// proxy they trust: 4,000 requests a second from 1,000 players, each asking in turn for a code capped at
/// 500, a code of two gifts once a player and two unknown codes, with the real rate limit (20 a minute a
/// player) kept in Redis. Halfway one server is killed; the proxy sends what it could not deliver to the
/// others, as a proxy does. Every request is answered, the only refusals are the limit's, the cap is given
/// out exactly, no player holds a code twice, and every "done" is in the database.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class ScaleOutLoadTests(ITestOutputHelper output) : IDisposable
{
    private const int RequestsPerSecond = 4000;
    private const int Players = 1000;
    private const int Instances = 4;
    private const int Cap = 500;
    private const string Capped = "*1404#";
    private const string TwoGifts = "*88#";
    private const string TwoGiftsReply = "done\n-1\n100\nعیدی امسال\nسال نو مبارک!\n---\n703\n0\nو یک شاگرد ویژه\n---\n";

    private readonly string _folder = Directory.CreateTempSubdirectory("gift-scale-out-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public async Task FourServersOverOnePostgresAndOneRedisHoldEveryLimitWhileOneIsKilled()
    {
        // Ten seconds for the full campaign of 1,000 rounds, a second for the shorter ones.
        int seconds = Math.Max(1, FaultCampaign.Rounds(100) / 100);
        int total = seconds * RequestsPerSecond;
        PostgresCluster cluster = await PostgresCluster.GetAsync();
        await using RedisServer redis = await RedisServer.StartAsync();
        string database = await cluster.CreateDatabaseAsync();
        var environment = new Dictionary<string, string> { ["PGPASSWORD"] = cluster.Password, [Secrets.RedisVariable] = redis.Configuration };
        // They start together, and so make the schema together.
        var servers = await Task.WhenAll(Enumerable.Range(0, Instances).Select(_ =>
            GiftServerProcess.StartAsync(_folder, ["--db", database, "--trusted-proxy", "127.0.0.1"], environment)));
        using var store = new PostgresGiftStore(cluster.WithPassword(database));
        store.AddCode(new NewCode(Capped, [new Gift(-1, 50, "")], MaxRedemptions: Cap, MaxPerPlayer: 1));
        using var proxy = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromSeconds(10) };
        var alive = new bool[Instances];
        Array.Fill(alive, true);
        var answers = new Task<Answer>[total];
        try
        {
            var clock = Stopwatch.StartNew();
            using (var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(5)))
            {
                int sent = 0;
                while (sent < total && await tick.WaitForNextTickAsync())
                {
                    int due = Math.Min(total, (int)(clock.Elapsed.TotalSeconds * RequestsPerSecond));
                    for (; sent < due; sent++)
                    {
                        if (sent == total / 2)
                        {
                            servers[^1].Process.Kill();
                        }
                        int player = sent % Players;
                        string code = (sent / Players % 4) switch
                        {
                            0 => Capped,
                            1 => TwoGifts,
                            2 => "*404#",
                            _ => $"*{sent}#",
                        };
                        answers[sent] = AskAsync(proxy, servers, alive, sent, code, player);
                    }
                }
            }
            double sending = clock.Elapsed.TotalSeconds;
            var results = await Task.WhenAll(answers);

            var errors = results.Where(r => r.Status is not (HttpStatusCode.OK or HttpStatusCode.TooManyRequests)).ToList();
            Assert.True(errors.Count == 0, $"{errors.Count} errors, the first: {errors.FirstOrDefault()}");
            int redelivered = results.Count(r => r.Redelivered);
            int refused = results.Count(r => r.Status == HttpStatusCode.TooManyRequests);
            double[] latencies = [.. results.Select(r => r.Milliseconds).Order()];
            output.WriteLine($"{Instances} gift servers over PostgreSQL and Redis: {total} requests in {sending:0.0} s ({total / sending:0} a second) " +
                $"from {Players} players, 0 errors, {refused} refused by the rate limit, {redelivered} sent again after the kill; " +
                $"latency p50 {Percentile(latencies, 0.50):0.0} ms, p99 {Percentile(latencies, 0.99):0.0} ms, max {latencies[^1]:0.0} ms");

            // Each player is let through the limit's 20 times in all, whichever server it reaches; a request the killed
            // server had counted and not answered costs its player one of them.
            int perPlayer = Math.Min(total / Players, GiftServerOptions.DefaultRequestsPerWindow);
            Assert.InRange(total - refused, Players * perPlayer - redelivered, Players * perPlayer);
            var done = results.Where(r => r.Text.StartsWith("done\n", StringComparison.Ordinal)).ToList();
            Assert.All(done.Where(r => r.Code == TwoGifts), r => Assert.Equal(TwoGiftsReply, r.Text));
            Assert.All(results.Where(r => r.Code.Length > TwoGifts.Length && r.Code != Capped && r.Status == HttpStatusCode.OK), r => Assert.Equal("unknown\n", r.Text));

            var stored = await RedemptionsAsync(cluster.WithPassword(database));
            Assert.Equal(stored.Count, stored.Distinct().Count());
            Assert.All(done, r => Assert.Contains((r.Code, r.Player), stored));
            Assert.Equal(Cap, stored.Count(s => s.Code == Capped));
            Assert.Equal(Players, stored.Count(s => s.Code == TwoGifts));
            // Only a redemption the killed server committed and could not answer is stored without its "done".
            Assert.InRange(stored.Count - done.Count, 0, redelivered);
            Assert.All(store.ListCodes(), c => Assert.Equal(stored.Count(s => s.Code == c.Code), c.Redemptions));
        }
        finally
        {
            foreach (GiftServerProcess server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }

    /// <summary>As the proxy does: to the next server in turn, and to the next one alive when a server cannot be reached.</summary>
    private static async Task<Answer> AskAsync(HttpClient proxy, GiftServerProcess[] servers, bool[] alive, int index, string code, int player)
    {
        long started = Stopwatch.GetTimestamp();
        string client = $"127.1.{player / 250}.{1 + player % 250}";
        bool redelivered = false;
        for (int attempt = 0; attempt < servers.Length; attempt++)
        {
            int instance = (index + attempt) % servers.Length;
            if (!Volatile.Read(ref alive[instance]))
            {
                continue;
            }
            using var request = new HttpRequestMessage(HttpMethod.Post, servers[instance].Url + RedeemEndpoint.Path)
            {
                Content = new FormUrlEncodedContent([new("email", code)]),
            };
            request.Headers.Add(ClientAddress.Header, client);
            try
            {
                using HttpResponseMessage response = await proxy.SendAsync(request);
                string text = await response.Content.ReadAsStringAsync();
                return new Answer(code, client, response.StatusCode, text, redelivered, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            catch (HttpRequestException)
            {
                Volatile.Write(ref alive[instance], false);
                redelivered = true;
            }
        }
        return new Answer(code, client, HttpStatusCode.BadGateway, "no server answered", redelivered, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private static async Task<List<(string Code, string Player)>> RedemptionsAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT c.code, r.player FROM redemptions r JOIN codes c ON c.id = r.code_id;", connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(string, string)>();
        while (await reader.ReadAsync())
        {
            rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        return rows;
    }

    private static double Percentile(double[] sorted, double share) => sorted[(int)Math.Ceiling(share * sorted.Length) - 1];

    private sealed record Answer(string Code, string Player, HttpStatusCode Status, string Text, bool Redelivered, double Milliseconds);
}
