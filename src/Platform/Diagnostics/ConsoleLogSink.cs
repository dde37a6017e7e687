namespace Platform.Diagnostics;

/// <summary>
/// Lines from a level up: info to standard output, warnings and errors to standard error, so they
/// stand out when piped. The game's console shows warnings and errors; the file keeps everything.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _lowest;

    public ConsoleLogSink(LogLevel lowest = LogLevel.Info)
    {
        _lowest = lowest;
    }

    public void Write(LogLevel level, string text)
    {
        if (level < _lowest)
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
