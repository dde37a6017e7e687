using System.Globalization;
using Platform.Input;

namespace Desktop;

/// <summary>
/// A key press the window tests inject: the key goes down on one frame (counted from 0) and comes up
/// on the next.
/// </summary>
public readonly record struct ScriptedKey(Key Key, int Frame)
{
    /// <summary>"KEY@FRAME" with a key name of the engine, e.g. "F5@10".</summary>
    public static bool TryParse(string text, out ScriptedKey key)
    {
        key = default;
        var at = text.IndexOf('@');
        if (at <= 0 ||
            !Enum.TryParse<Key>(text.AsSpan(0, at), ignoreCase: true, out var name) ||
            !Enum.IsDefined(name) ||
            !int.TryParse(text.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            return false;
        }
        key = new ScriptedKey(name, frame);
        return true;
    }
}
