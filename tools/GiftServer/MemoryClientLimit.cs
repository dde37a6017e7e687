using System.Collections.Concurrent;

namespace GiftServer;

/// <summary>
/// The limit kept in this process: right for one server; each of several would let a client through as
/// often. A client's window starts at its first request; each client's count has a lock of its own, so
/// clients never wait for one another, and a sweep lets go of windows that are over.
/// </summary>
public sealed class MemoryClientLimit : IClientLimit
{
    private readonly ConcurrentDictionary<string, long[]> _windows = new(StringComparer.Ordinal);
    private readonly int _permits;
    private readonly long _windowMs;
    private readonly Timer _sweep;

    public MemoryClientLimit(int permits, TimeSpan window)
    {
        _permits = permits;
        _windowMs = (long)window.TotalMilliseconds;
        _sweep = new Timer(_ => Sweep(), null, window, window);
    }

    public bool TryTake(string client)
    {
        long now = Environment.TickCount64;
        while (true)
        {
            // [0] when the window began, [1] the requests taken in it, [2] 1 once the sweep let it go.
            long[] window = _windows.GetOrAdd(client, static (_, start) => [start, 0, 0], now);
            lock (window)
            {
                if (window[2] == 1)
                {
                    continue;
                }
                if (now - window[0] >= _windowMs)
                {
                    window[0] = now;
                    window[1] = 0;
                }
                if (window[1] >= _permits)
                {
                    return false;
                }
                window[1]++;
                return true;
            }
        }
    }

    /// <summary>The clients whose window is kept.</summary>
    public int Clients => _windows.Count;

    public ValueTask<bool> TryTakeAsync(string client) => ValueTask.FromResult(TryTake(client));

    public Task PingAsync(CancellationToken ct) => Task.CompletedTask;

    public void Dispose() => _sweep.Dispose();

    // A window over is one a request would start anew, so letting it go changes no answer; a request
    // that found it just before comes back for the new one.
    private void Sweep()
    {
        long now = Environment.TickCount64;
        foreach (var (client, window) in _windows)
        {
            lock (window)
            {
                if (now - window[0] >= _windowMs)
                {
                    window[2] = 1;
                    _windows.TryRemove(new KeyValuePair<string, long[]>(client, window));
                }
            }
        }
    }
}
