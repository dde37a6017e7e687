using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging;

namespace GiftServer;

/// <summary>
/// The server's log: one JSON object a line on the standard output. A line is formatted on the thread that
/// logs it and written with those that came beside it in one write, on a thread of the log's own, so a busy
/// server spends little on its log. Should the output block, lines beyond a bound are dropped and counted.
/// </summary>
public sealed class JsonLineLoggerProvider : ILoggerProvider
{
    private const int MostWaiting = 100_000;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(10);

    private readonly ConcurrentQueue<byte[]> _lines = new();
    private readonly Stream _output;
    private readonly Thread _writer;
    private readonly CancellationTokenSource _stopping = new();
    private int _waiting;
    private long _dropped;

    public JsonLineLoggerProvider(Stream output)
    {
        _output = output;
        _writer = new Thread(Write) { IsBackground = true, Name = "Log writer" };
        _writer.Start();
    }

    public ILogger CreateLogger(string categoryName) => new JsonLineLogger(categoryName, this);

    /// <summary>Writes what is waiting, then stops.</summary>
    public void Dispose()
    {
        _stopping.Cancel();
        _writer.Join();
        _stopping.Dispose();
    }

    internal void Enqueue(byte[] line)
    {
        if (Interlocked.Increment(ref _waiting) > MostWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            Interlocked.Increment(ref _dropped);
            return;
        }
        _lines.Enqueue(line);
    }

    private void Write()
    {
        var chunk = new MemoryStream(64 * 1024);
        bool stopping = false;
        while (!stopping)
        {
            stopping = _stopping.Token.WaitHandle.WaitOne(Pause);
            int written = 0;
            while (_lines.TryDequeue(out byte[]? line))
            {
                written++;
                chunk.Write(line);
                if (chunk.Length >= 64 * 1024)
                {
                    Flush(chunk);
                    Interlocked.Add(ref _waiting, -written);
                    written = 0;
                }
            }
            Interlocked.Add(ref _waiting, -written);
            long dropped = Interlocked.Exchange(ref _dropped, 0);
            if (dropped > 0)
            {
                chunk.Write(Encoding.UTF8.GetBytes($"{{\"LogLevel\":\"Warning\",\"Category\":\"GiftServer\",\"Message\":\"{dropped} log lines dropped: the output did not keep up\"}}\n"));
            }
            Flush(chunk);
        }
    }

    private void Flush(MemoryStream chunk)
    {
        if (chunk.Length == 0)
        {
            return;
        }
        try
        {
            _output.Write(chunk.GetBuffer(), 0, (int)chunk.Length);
            _output.Flush();
        }
        catch (IOException)
        {
            // An output that is gone takes the log with it; the server goes on.
        }
        chunk.SetLength(0);
    }
}
