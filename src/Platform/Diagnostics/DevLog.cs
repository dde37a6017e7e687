using System.Collections.Concurrent;

namespace Platform.Diagnostics;

/// <summary>The developer log: info, warning and error lines, handed to every sink in the order they were added.</summary>
public sealed class DevLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly ConcurrentQueue<LogLine> _posted = new();

    /// <summary>A log with no sinks, for records not yet part of any host's content.</summary>
    public static DevLog Silent { get; } = new();

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// For other threads (a server running beside the game): the line waits until the main thread
    /// writes it with <see cref="WritePosted"/>, as the host does at the start of every frame.
    /// </summary>
    public void Post(LogLevel level, string text) => _posted.Enqueue(new LogLine(level, text));

    public void WritePosted()
    {
        while (_posted.TryDequeue(out LogLine line))
        {
            Write(line.Level, line.Text);
        }
    }

    private void Write(LogLevel level, string text)
    {
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Write(level, text);
        }
    }
}
