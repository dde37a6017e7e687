namespace Platform.Diagnostics;

/// <summary>A destination of the developer log. Sinks never throw: logging must not break the game.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
