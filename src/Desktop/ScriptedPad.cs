using Platform.Input;

namespace Desktop;

/// <summary>
/// A pad button the window tests inject, as <see cref="ScriptedKey"/> does a key: "South@10", "Right@30-90".
/// A run with any plugs a pad in from its first frame.
/// </summary>
public readonly record struct ScriptedPad(PadButton Button, int Frame, int LastFrame)
{
    public static bool TryParse(string text, out ScriptedPad pad)
    {
        pad = default;
        var at = text.IndexOf('@');
        if (at <= 0 ||
            !Enum.TryParse<PadButton>(text.AsSpan(0, at), ignoreCase: true, out var button) ||
            !Enum.IsDefined(button) ||
            !ScriptedKey.TryParseFrames(text.AsSpan(at + 1), out var frame, out var lastFrame))
        {
            return false;
        }
        pad = new ScriptedPad(button, frame, lastFrame);
        return true;
    }
}
