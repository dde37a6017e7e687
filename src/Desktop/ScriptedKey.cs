using System.Globalization;
using Platform.Input;

namespace Desktop;

/// <summary>
/// A key the window tests inject: down on one frame (counted from 0) and up on the frame after the last
/// frame it is held, which is the same frame unless a range was given.
/// </summary>
public readonly record struct ScriptedKey(Key Key, int Frame, int LastFrame)
{
    /// <summary>"KEY@FRAME" for a press, or "KEY@FROM-TO" for a key held from one frame to another, e.g. "F5@10", "Right@30-90".</summary>
    public static bool TryParse(string text, out ScriptedKey key)
    {
        key = default;
        var at = text.IndexOf('@');
        if (at <= 0 ||
            !Enum.TryParse<Key>(text.AsSpan(0, at), ignoreCase: true, out var name) ||
            !Enum.IsDefined(name))
        {
            return false;
        }
        if (!TryParseFrames(text.AsSpan(at + 1), out var frame, out var lastFrame))
        {
            return false;
        }
        key = new ScriptedKey(name, frame, lastFrame);
        return true;
    }

    /// <summary>"FRAME" or "FROM-TO", the first no later than the last.</summary>
    public static bool TryParseFrames(ReadOnlySpan<char> frames, out int frame, out int lastFrame)
    {
        var dash = frames.IndexOf('-');
        var first = dash < 0 ? frames : frames[..dash];
        var last = dash < 0 ? frames : frames[(dash + 1)..];
        lastFrame = 0;
        return int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out frame) &&
            int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out lastFrame) &&
            lastFrame >= frame;
    }
}
