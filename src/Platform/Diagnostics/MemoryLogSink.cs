/*
 * Stores lines in a list in the order they arrive and answers queries by scanning that list from
 * the start, so results reflect whatever it holds at the moment of the call.
 */
namespace Platform.Diagnostics;

/// <summary>Keeps every line in memory so tests can assert the exact messages.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<LogLine> Lines { get; } = new();

    public void Write(LogLevel level, string text) => Lines.Add(new LogLine(level, text));

    public bool Has(LogLevel level, string exactText) => Count(level, exactText) > 0;

    /// <summary>
    /// The text must match in full, case included; a longer line that merely contains exactText is
    /// not counted.
    /// </summary>
    public int Count(LogLevel level, string exactText)
    {
        int count = 0;
        foreach (LogLine line in Lines)
        {
            if (line.Level == level && line.Text == exactText)
            {
                count++;
            }
        }
        return count;
    }

    public int Count(LogLevel level)
    {
        int count = 0;
        foreach (LogLine line in Lines)
        {
            if (line.Level == level)
            {
                count++;
            }
        }
        return count;
    }
}
