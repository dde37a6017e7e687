/*
 * Maps three plain-text GET routes onto the app. The readiness route runs its checks in order,
 * shutdown, store, then Redis, and answers 503 with the first problem found, which it also logs;
 * the other two routes touch neither the store nor the limit.
 */
namespace GiftServer;

/// <summary>
/// What an operator's tools ask: /healthz (the process answers), /readyz (its store and its Redis answer, and it
/// is not shutting down: a proxy sends it requests) and /metrics. A proxy in front passes on /redeem alone.
/// </summary>
public static class OperatorEndpoints
{
    public const string Health = "/healthz";
    public const string Ready = "/readyz";
    public const string Metrics = "/metrics";

    private static readonly TimeSpan ReadyPatience = TimeSpan.FromSeconds(2);

    public static void Map(WebApplication app, IGiftStore store, IClientLimit limit, GiftMetrics metrics, ILogger log)
    {
        app.MapGet(Health, () => Results.Text("ok\n"));
        app.MapGet(Ready, async (HttpContext context) =>
        {
            // The stopping token is read anew for each request, so readiness turns to 503 as soon
            // as shutdown begins.
            string? problem = await ProblemAsync(app.Lifetime.ApplicationStopping, store, limit, context.RequestAborted);
            if (problem is null)
            {
                return Results.Text("ready\n");
            }
            ServerLog.NotReady(log, problem);
            return Results.Text(problem + "\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
        app.MapGet(Metrics, () => Results.Text(metrics.Write(), GiftMetrics.ContentType));
    }

    private static async Task<string?> ProblemAsync(CancellationToken stopping, IGiftStore store, IClientLimit limit, CancellationToken aborted)
    {
        if (stopping.IsCancellationRequested)
        {
            return "shutting down";
        }
        // One budget covers both pings: if the store takes 1.5 s, Redis has 0.5 s left. A caller
        // that hangs up ends the wait too.
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        patience.CancelAfter(ReadyPatience);
        try
        {
            await store.PingAsync(patience.Token);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or OperationCanceledException or TimeoutException or InvalidOperationException)
        {
            return "the store does not answer: " + e.Message;
        }
        try
        {
            // RedisClientLimit has no fallback here, unlike in TryTakeAsync: without Redis a
            // server still limits requests, yet reports itself not ready.
            await limit.PingAsync(patience.Token);
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or OperationCanceledException or TimeoutException)
        {
            return "Redis does not answer: " + e.Message;
        }
        return null;
    }
}
