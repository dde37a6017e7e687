using StackExchange.Redis;

namespace GiftServer;

/// <summary>
/// The limit kept in Redis, one counter a client a window, so every server that shares the Redis shares
/// the limit. While Redis cannot be reached each server limits by itself, and says so once in its log.
/// </summary>
public sealed class RedisClientLimit : IClientLimit
{
    private const string KeyPrefix = "giftserver:rate:";

    // The first request of a window starts the window's clock; counting and starting are one step.
    private const string Take = """
        local taken = redis.call('INCR', KEYS[1])
        if taken == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        return taken
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _database;
    private readonly int _permits;
    private readonly RedisValue[] _window;
    private readonly MemoryClientLimit _fallback;
    private readonly GiftMetrics _metrics;
    private readonly ILogger _log;
    private int _unreachable;

    private RedisClientLimit(ConnectionMultiplexer redis, int permits, TimeSpan window, GiftMetrics metrics, ILogger log)
    {
        _redis = redis;
        _database = redis.GetDatabase();
        _permits = permits;
        _window = [(long)window.TotalMilliseconds];
        _fallback = new MemoryClientLimit(permits, window);
        _metrics = metrics;
        _log = log;
    }

    /// <summary>Where the log says the limit is kept: the endpoints, never the password.</summary>
    public string Name => "Redis " + string.Join(",", _redis.GetEndPoints().Select(e => e.ToString()));

    /// <summary>Connects in the background: a server starts while Redis is still down, limiting by itself until it is up.</summary>
    public static RedisClientLimit Connect(string configuration, int permits, TimeSpan window, GiftMetrics metrics, ILogger log)
    {
        ConfigurationOptions options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ClientName = "giftserver";
        // A request waits no longer than this for its count: the phone gives up after 10 s in all.
        options.SyncTimeout = options.AsyncTimeout = 1000;
        return new RedisClientLimit(ConnectionMultiplexer.Connect(options), permits, window, metrics, log);
    }

    public async ValueTask<bool> TryTakeAsync(string client)
    {
        try
        {
            var taken = (long)await _database.ScriptEvaluateAsync(Take, [KeyPrefix + client], _window).ConfigureAwait(false);
            if (Interlocked.Exchange(ref _unreachable, 0) == 1)
            {
                ServerLog.RedisBack(_log, Name);
            }
            return taken <= _permits;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _metrics.RedisError();
            if (Interlocked.Exchange(ref _unreachable, 1) == 0)
            {
                ServerLog.RedisUnreachable(_log, Name, e.Message);
            }
            return _fallback.TryTake(client);
        }
    }

    public async Task PingAsync(CancellationToken ct) => await _database.PingAsync().WaitAsync(ct).ConfigureAwait(false);

    public void Dispose()
    {
        _redis.Dispose();
        _fallback.Dispose();
    }
}
