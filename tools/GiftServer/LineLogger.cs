/*
 * Turns a log call at or above a minimum level into one string and hands it with its level to a
 * callback; the event id and scopes are dropped, and an exception adds only its message, without
 * its stack trace.
 */
using Microsoft.Extensions.Logging;

namespace GiftServer;

/// <summary>One category's logger of a <see cref="LineLoggerProvider"/>.</summary>
public sealed class LineLogger : ILogger
{
    private readonly Action<LogLevel, string> _write;
    private readonly LogLevel _minimum;

    public LineLogger(Action<LogLevel, string> write, LogLevel minimum)
    {
        _write = write;
        _minimum = minimum;
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// LogLevel.None is the highest level, so the comparison alone would let it through; the second
    /// test keeps it out.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel >= _minimum && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }
        string text = formatter(state, exception);
        _write(logLevel, exception is null ? text : text + ": " + exception.Message);
    }
}
