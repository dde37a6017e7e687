/*
 * Reads the operator endpoints in two situations: after a known mix of redeem requests, and after
 * the database has been dropped under a running server. The first test ties each counter to a
 * request it sent. The second shows that a lost store changes readiness and the error count but
 * not the health answer.
 */
using System.Net;
using Npgsql;

namespace GiftServer.Tests;

/// <summary>/healthz, /readyz and /metrics as a load balancer and a monitor read them.</summary>
public sealed class OperatorEndpointTests
{
    [Fact]
    public async Task TheServerSaysItIsAliveReadyAndWhatItAnswered()
    {
        // Three requests a window makes the four from the default address come out as done, limit,
        // unknown and rate_limited. The fifth comes from another address, so it is refused for its
        // malformed code and not for its rate.
        await using var server = await TestServer.StartAsync(requestsPerWindow: 3);
        await server.RedeemAsync("*55#");
        await server.RedeemAsync("*55#");
        await server.RedeemAsync("*404#");
        await server.RedeemAsync("*404#");
        await server.PostAsync("email=55", TestServer.Form, from: "127.0.0.2");

        Assert.Equal((HttpStatusCode.OK, "ok\n"), await server.GetAsync(OperatorEndpoints.Health));
        Assert.Equal((HttpStatusCode.OK, "ready\n"), await server.GetAsync(OperatorEndpoints.Ready));
        var (status, metrics) = await server.GetAsync(OperatorEndpoints.Metrics);

        Assert.Equal(HttpStatusCode.OK, status);
        // The five answers add up to the histogram's count of 5, so the health and readiness
        // requests sent before reading the metrics are not in it.
        string[] expected =
        [
            "# TYPE giftserver_requests_total counter",
            "giftserver_requests_total{answer=\"bad_request\"} 1",
            "giftserver_requests_total{answer=\"done\"} 1",
            "giftserver_requests_total{answer=\"limit\"} 1",
            "giftserver_requests_total{answer=\"rate_limited\"} 1",
            "giftserver_requests_total{answer=\"unknown\"} 1",
            "# TYPE giftserver_request_duration_seconds histogram",
            "giftserver_request_duration_seconds_bucket{le=\"+Inf\"} 5",
            "giftserver_request_duration_seconds_count 5",
            "giftserver_redemptions_total{code_id=\"1\"} 1",
            "giftserver_rate_limited_total 1",
            "giftserver_store_errors_total 0",
        ];
        // Whole lines are compared, so a count of 10 cannot pass for 1. Order and further lines
        // are left open.
        string[] lines = metrics.Split('\n');
        Assert.All(expected, line => Assert.Contains(line, lines));
        // Every sample line is a name, maybe labels, and a number.
        Assert.All(lines.Where(l => l.Length > 0 && l[0] != '#'), l => Assert.Matches(@"^[a-z_]+(\{[a-z_]+=""[^""]*""\})? [0-9.]+$", l));
    }

    [SkippableFact]
    public async Task AStoreThatIsGoneIsAnswered503AndMakesTheServerNotReady()
    {
        await using var server = await TestServer.StartAsync(store: TestServer.Postgres);
        // Shows that the store worked before it is taken away.
        Assert.StartsWith("done\n", (await server.RedeemAsync("*55#")).Text);
        var settings = new NpgsqlConnectionStringBuilder(server.DatabasePath);
        // PostgreSQL refuses to drop the database a session is connected to, so this connects to
        // "postgres". Without pooling the connection really closes at the end of the block.
        await using (var admin = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(server.DatabasePath) { Database = "postgres", Pooling = false }.ToString()))
        {
            await admin.OpenAsync();
            // FORCE ends the sessions the server still holds, which would otherwise make the drop
            // fail.
            await using var drop = new NpgsqlCommand($"DROP DATABASE {settings.Database} WITH (FORCE);", admin);
            await drop.ExecuteNonQueryAsync();
        }

        TestServer.Reply reply = await server.RedeemAsync("*702#");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.Status);
        Assert.DoesNotContain("done", reply.Text);
        var (status, text) = await server.GetAsync(OperatorEndpoints.Ready);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.StartsWith("the store does not answer", text);
        // Only the failed redemption is counted: the failed readiness check just before adds
        // nothing.
        Assert.Contains("giftserver_store_errors_total 1\n", (await server.GetAsync(OperatorEndpoints.Metrics)).Text);
        Assert.Equal((HttpStatusCode.OK, "ok\n"), await server.GetAsync(OperatorEndpoints.Health));
    }
}
