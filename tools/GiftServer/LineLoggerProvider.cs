using Microsoft.Extensions.Logging;

namespace GiftServer;

/// <summary>Hands each log line, formatted, to whoever runs the server inside itself (the game's log).</summary>
public sealed class LineLoggerProvider : ILoggerProvider
{
    private readonly Action<LogLevel, string> _write;
    private readonly LogLevel _minimum;

    public LineLoggerProvider(Action<LogLevel, string> write, LogLevel minimum = LogLevel.Information)
    {
        _write = write;
        _minimum = minimum;
    }

    public ILogger CreateLogger(string categoryName) => new LineLogger(_write, _minimum);

    public void Dispose()
    {
    }
}
