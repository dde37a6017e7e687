using System.Globalization;
using System.Numerics;

namespace Desktop;

/// <summary>
/// A click the window tests inject: the pointer goes down at a window pixel on one frame (counted
/// from 0) and comes up there on the next.
/// </summary>
public readonly record struct ScriptedClick(Vector2 Position, int Frame)
{
    /// <summary>"X,Y@FRAME", e.g. "640,360@30".</summary>
    public static bool TryParse(string text, out ScriptedClick click)
    {
        click = default;
        var at = text.IndexOf('@');
        var comma = text.IndexOf(',');
        if (at < 0 || comma < 0 || comma > at)
        {
            return false;
        }
        var style = NumberStyles.Float;
        var culture = CultureInfo.InvariantCulture;
        if (!float.TryParse(text.AsSpan(0, comma), style, culture, out var x) ||
            !float.TryParse(text.AsSpan(comma + 1, at - comma - 1), style, culture, out var y) ||
            !float.IsFinite(x) || !float.IsFinite(y) ||
            !int.TryParse(text.AsSpan(at + 1), NumberStyles.None, culture, out var frame))
        {
            return false;
        }
        click = new ScriptedClick(new Vector2(x, y), frame);
        return true;
    }
}
