using System.Globalization;
using Platform.Diagnostics;

namespace Autoplay;

/// <summary>
/// Reads the game's developer log as it is written: the number of each story step shown (a player sees
/// only its mission), the story's end, and how many warnings and errors came.
/// </summary>
internal sealed class StoryLogWatcher : ILogSink
{
    /// <summary>The step controller's line once a step is on screen, followed by its number.</summary>
    public const string StepShown = "STEP REFRESHED : ";

    /// <summary>The progress manager's line when the story moves past its last step.</summary>
    public const string StoryOver = "The story is over";

    /// <summary>The step last shown, or -1 before the first.</summary>
    public int Step { get; private set; } = -1;

    public bool Over { get; private set; }
    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Warning)
        {
            Warnings++;
        }
        else if (level == LogLevel.Error)
        {
            Errors++;
        }
        if (text.StartsWith(StepShown, StringComparison.Ordinal) &&
            int.TryParse(text.AsSpan(StepShown.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var step))
        {
            Step = step;
        }
        else if (text.StartsWith(StoryOver, StringComparison.Ordinal))
        {
            Over = true;
        }
    }
}
