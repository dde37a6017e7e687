namespace Platform.Diagnostics;

/// <summary>Info lines to standard output; warnings and errors to standard error, so they stand out when piped.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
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
