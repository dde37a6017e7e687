using System.Threading.RateLimiting;

namespace GiftServer;

/// <summary>The limit kept in this process: right for one server; each of several would let a client through as often.</summary>
public sealed class MemoryClientLimit : IClientLimit
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public MemoryClientLimit(int permits, TimeSpan window)
    {
        _limiter = PartitionedRateLimiter.Create<string, string>(client =>
            RateLimitPartition.GetFixedWindowLimiter(client, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
            }));
    }

    public bool TryTake(string client)
    {
        using RateLimitLease lease = _limiter.AttemptAcquire(client);
        return lease.IsAcquired;
    }

    public ValueTask<bool> TryTakeAsync(string client) => ValueTask.FromResult(TryTake(client));

    public Task PingAsync(CancellationToken ct) => Task.CompletedTask;

    public void Dispose() => _limiter.Dispose();
}
