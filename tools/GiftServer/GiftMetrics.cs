/*
 * Counts what happens to redeem requests in memory and renders the totals as text on demand.
 * Request handling calls the counting methods, which only add to fields through Interlocked, so
 * many threads may count at once. Write reads those same fields one after another and resets none,
 * so totals grow for the life of the object. Requests counted while it runs can show in one figure
 * and not yet in another.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace GiftServer;

/// <summary>
/// What the server counts, written at /metrics in the Prometheus text format: requests by their answer,
/// their latency, redemptions by code, rate-limit refusals and the errors of the store and of Redis.
/// Counting takes no lock.
/// </summary>
public sealed class GiftMetrics
{
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    // Seconds; the phone gives up at 10.
    private static readonly double[] Bounds = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    /// <summary>
    /// The dictionary gives no reference to a value it holds, and Interlocked needs one, so each
    /// count sits in a StrongBox whose field can be incremented in place.
    /// </summary>
    private readonly ConcurrentDictionary<string, StrongBox<long>> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, StrongBox<long>> _redemptions = new();
    /// <summary>
    /// One more slot than there are bounds: the last takes requests slower than the final bound.
    /// Each slot holds only its own requests; Write adds them up.
    /// </summary>
    private readonly long[] _buckets = new long[Bounds.Length + 1];
    private long _count;
    /// <summary>
    /// Kept in Stopwatch ticks so that the sum is an exact integer add; Write turns it into
    /// seconds.
    /// </summary>
    private long _elapsedTicks;
    private long _storeErrors;
    private long _redisErrors;

    /// <summary>One request answered: its answer ("done", "unknown", ..., "bad_request", "rate_limited", "store_error") and how long it took since <paramref name="started"/>.</summary>
    public void Answered(string answer, long started)
    {
        long elapsed = Stopwatch.GetTimestamp() - started;
        // Two threads meeting a new answer may both make a box, but GetOrAdd hands both the one
        // that was stored, so neither increment is lost.
        Interlocked.Increment(ref _answers.GetOrAdd(answer, _ => new StrongBox<long>()).Value);
        double seconds = (double)elapsed / Stopwatch.Frequency;
        int bucket = 0;
        // A time equal to a bound stays in that bound's bucket, as "le" (less or equal) demands. 3
        // ms passes 0.0005, 0.001 and 0.0025, then stops at 0.005, which is index 3; 12 s passes
        // all the bounds and lands in the extra slot.
        while (bucket < Bounds.Length && seconds > Bounds[bucket])
        {
            bucket++;
        }
        Interlocked.Increment(ref _buckets[bucket]);
        Interlocked.Increment(ref _count);
        Interlocked.Add(ref _elapsedTicks, elapsed);
    }

    public void Redeemed(long codeId) => Interlocked.Increment(ref _redemptions.GetOrAdd(codeId, _ => new StrongBox<long>()).Value);

    public void StoreError() => Interlocked.Increment(ref _storeErrors);

    public void RedisError() => Interlocked.Increment(ref _redisErrors);

    /// <summary>
    /// Zero for an answer not yet given, without adding an entry for it.
    /// </summary>
    public long Count(string answer) => _answers.TryGetValue(answer, out StrongBox<long>? box) ? Interlocked.Read(ref box.Value) : 0;

    public string Write()
    {
        var text = new StringBuilder();
        Header(text, "giftserver_requests_total", "counter", "Requests to /redeem by their answer.");
        // Sorted, since the dictionary's own order is not defined; the output then keeps a steady
        // order between reads.
        foreach (var (answer, box) in _answers.OrderBy(a => a.Key, StringComparer.Ordinal))
        {
            Line(text, $"giftserver_requests_total{{answer=\"{answer}\"}}", Interlocked.Read(ref box.Value));
        }
        Header(text, "giftserver_request_duration_seconds", "histogram", "How long /redeem took to answer.");
        // Prometheus buckets are cumulative: with 2 requests in the first slot and 3 in the
        // second, the lines read 2 and 5.
        long cumulative = 0;
        for (int i = 0; i < Bounds.Length; i++)
        {
            cumulative += Interlocked.Read(ref _buckets[i]);
            Line(text, $"giftserver_request_duration_seconds_bucket{{le=\"{Bounds[i].ToString(CultureInfo.InvariantCulture)}\"}}", cumulative);
        }
        // The slot past the last bound joins the running total here, so "+Inf" covers every
        // request read from the buckets.
        cumulative += Interlocked.Read(ref _buckets[^1]);
        Line(text, "giftserver_request_duration_seconds_bucket{le=\"+Inf\"}", cumulative);
        text.Append("giftserver_request_duration_seconds_sum ")
            .Append(((double)Interlocked.Read(ref _elapsedTicks) / Stopwatch.Frequency).ToString("0.######", CultureInfo.InvariantCulture)).Append('\n');
        Line(text, "giftserver_request_duration_seconds_count", Interlocked.Read(ref _count));
        Header(text, "giftserver_redemptions_total", "counter", "Redemptions answered \"done\", by the code's number.");
        foreach (var (code, box) in _redemptions.OrderBy(r => r.Key))
        {
            Line(text, $"giftserver_redemptions_total{{code_id=\"{code.ToString(CultureInfo.InvariantCulture)}\"}}", Interlocked.Read(ref box.Value));
        }
        Header(text, "giftserver_rate_limited_total", "counter", "Requests refused by the rate limit (429).");
        Line(text, "giftserver_rate_limited_total", Count("rate_limited"));
        Header(text, "giftserver_store_errors_total", "counter", "Requests the store failed.");
        Line(text, "giftserver_store_errors_total", Interlocked.Read(ref _storeErrors));
        Header(text, "giftserver_redis_errors_total", "counter", "Rate-limit counts Redis failed; the server limited by itself for them.");
        Line(text, "giftserver_redis_errors_total", Interlocked.Read(ref _redisErrors));
        return text.ToString();
    }

    /// <summary>
    /// The HELP and TYPE lines must come before the samples of their metric, so call this once
    /// ahead of its Line calls.
    /// </summary>
    private static void Header(StringBuilder text, string name, string type, string help) =>
        text.Append("# HELP ").Append(name).Append(' ').Append(help).Append("\n# TYPE ").Append(name).Append(' ').Append(type).Append('\n');

    private static void Line(StringBuilder text, string name, long value) =>
        text.Append(name).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
}
