namespace Platform.Diagnostics;

/// <summary>
/// Lines from a level up: info to standard output, warnings and errors to standard error, so they
/// stand out when piped. The game's console shows warnings and errors; the file keeps everything.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _lowest;
    private readonly string? _alwaysShown;

    /// <param name="alwaysShown">Lines beginning with this are shown at any level (a tool's own report, say).</param>
    public ConsoleLogSink(LogLevel lowest = LogLevel.Info, string? alwaysShown = null)
    {
        _lowest = lowest;
        _alwaysShown = alwaysShown;
    }

    public void Write(LogLevel level, string text)
    {
        if (level < _lowest && !(_alwaysShown is not null && text.StartsWith(_alwaysShown, StringComparison.Ordinal)))
        {
            return;
        }
        try
        {
            switch (level)
            {
                case LogLevel.Warning:
                    Console.Error.WriteLine("Warning: " + text);
                    break;
                case LogLevel.Error:
                    Console.Error.WriteLine("Error: " + text);
                    break;
                default:
                    Console.Out.WriteLine(text);
                    break;
            }
        }
        catch (IOException)
        {
            // A closed console (detached terminal, broken pipe) is no reason to stop the game.
        }
    }
}
