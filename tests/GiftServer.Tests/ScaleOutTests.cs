/*
 * Checks by HTTP status and reply text that rate limits and redemption limits hold when clients
 * come through a proxy or through two servers. A rate-limit refusal is a 429, while a code's own
 * refusal is a 200 whose text is "used" or "limit". The first test needs one server; the second
 * gives two servers a common Redis and then stops it; the third has two servers race for the same
 * codes in one database.
 */
using System.Collections.Concurrent;
using System.Net;
using GiftServer.Tests.Servers;

namespace GiftServer.Tests;

/// <summary>Several servers over one PostgreSQL and one Redis, and one behind a trusted proxy.</summary>
public sealed class ScaleOutTests
{
    private static readonly Gift Coins = new(-1, 250, "");

    [Fact]
    public async Task BehindATrustedProxyEachClientHasItsOwnLimitAndNoOneElseCanNameAClient()
    {
        await using var server = await TestServer.StartAsync(requestsPerWindow: 3, trustedProxies: [IPNetwork.Parse("127.0.0.1/32")]);

        var fromTheProxy = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++)
        {
            fromTheProxy.Add((await server.RedeemAsync("*404#", forwardedFor: "127.5.0.1")).Status);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], fromTheProxy);
        // This is the fifth request over the proxy's address, so it passes only if the count goes
        // by the forwarded client.
        Assert.Equal(HttpStatusCode.OK, (await server.RedeemAsync("*404#", forwardedFor: "127.5.0.2")).Status);

        // A client that is no proxy is itself, whatever it names.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.RedeemAsync("*404#", from: "127.0.0.2", forwardedFor: $"127.5.0.{10 + i}")).Status);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.RedeemAsync("*404#", from: "127.0.0.2", forwardedFor: "127.5.0.20")).Status);

        // A player is who the proxy says, not who the client wrote in front of it.
        Assert.StartsWith("done\n", (await server.RedeemAsync("*55#", forwardedFor: "127.5.0.9")).Text);
        Assert.Equal("limit\n", (await server.RedeemAsync("*55#", forwardedFor: "127.5.0.30, 127.5.0.9")).Text);
    }

    [SkippableFact]
    public async Task TwoServersShareOneLimitInRedisAndLimitByThemselvesWhileItIsDown()
    {
        var lines = new ConcurrentQueue<string>();
        var log = new LineLoggerProvider((_, line) => lines.Enqueue(line));
        RedisServer redis = await RedisServer.StartAsync();
        string database = await TestServer.NewPostgresDatabaseAsync();
        await using var first = await TestServer.StartAsync(requestsPerWindow: 4, database: database, redis: redis.Configuration, log: log);
        await using var second = await TestServer.StartAsync(requestsPerWindow: 4, database: database, redis: redis.Configuration);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 10; i++)
        {
            // Each server gets five of the ten requests. Separate counts would let through 4 + 4 =
            // 8; a shared one lets through 4.
            statuses.Add((await (i % 2 == 0 ? first : second).RedeemAsync("*404#", "127.0.0.2")).Status);
        }
        Assert.Equal(4, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], statuses.Take(4));
        Assert.Equal(HttpStatusCode.OK, (await first.RedeemAsync("*404#", "127.0.0.3")).Status);
        Assert.Equal((HttpStatusCode.OK, "ready\n"), await first.GetAsync(OperatorEndpoints.Ready));

        // Stopped while both servers run, which makes the outage.
        await redis.DisposeAsync();

        // This request is what meets the dead Redis, so it must come before the checks of the log
        // and the error count.
        Assert.Equal(HttpStatusCode.OK, (await first.RedeemAsync("*404#", "127.0.0.4")).Status);
        Assert.Contains(lines, l => l.Contains("cannot be reached, so this server keeps the rate limit by itself", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(redis.Password, StringComparison.Ordinal));
        var (status, text) = await first.GetAsync(OperatorEndpoints.Ready);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.StartsWith("Redis does not answer", text);
        Assert.Contains("giftserver_redis_errors_total 1\n", (await first.GetAsync(OperatorEndpoints.Metrics)).Text);
    }

    [SkippableFact]
    public async Task TwoServersOverOnePostgresGiveOutACapExactlyAndAPlayerOnce()
    {
        string database = await TestServer.NewPostgresDatabaseAsync();
        await using var first = await TestServer.StartAsync(database: database);
        await using var second = await TestServer.StartAsync(database: database);
        // Added through the first server's store only; the second knows it through the database.
        first.Store.AddCode(new NewCode("*30#", [Coins], MaxRedemptions: 30, MaxPerPlayer: 1));

        // Each of 100 players asks both servers at once, for the capped code and for one that is once a player.
        var asks = Enumerable.Range(0, 100).SelectMany(p => new[] { first, second }.SelectMany(server => new[] { "*30#", "*55#" }
            .Select(async code => (Code: code, Player: p, Reply: await server.RedeemAsync(code, $"127.0.{1 + p / 200}.{2 + p % 200}")))));
        // The query is lazy: walking it here starts all 100 × 2 × 2 = 400 requests.
        var replies = await Task.WhenAll(asks);

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Reply.Status));
        var done = replies.Where(r => r.Reply.Text.StartsWith("done\n", StringComparison.Ordinal)).ToList();
        Assert.Equal(30, done.Count(r => r.Code == "*30#"));
        Assert.Equal(100, done.Count(r => r.Code == "*55#"));
        Assert.Equal(done.Count, done.Select(r => (r.Code, r.Player)).Distinct().Count());
        // Of the 400 replies 130 are "done". A loser may meet the spent cap or its own limit
        // first, so either text is right.
        Assert.All(replies.Except(done), r => Assert.Contains(r.Reply.Text, (string[])["used\n", "limit\n"]));
        IReadOnlyList<CodeSummary> codes = second.Store.ListCodes();
        Assert.Equal(30, codes.Single(c => c.Code == "*30#").Redemptions);
        Assert.Equal(100, codes.Single(c => c.Code == "*55#").Redemptions);
    }
}
