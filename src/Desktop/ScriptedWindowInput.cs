using Platform.Input;

namespace Desktop;

/// <summary>
/// The window tests' clicks, keys and pad buttons laid over the real input. A click takes over the pointer for the two
/// frames of its press and release; a key goes down on its frame and up on the frame after the last one it
/// is held (the next, for a press). Frames are counted from 0.
/// </summary>
public sealed class ScriptedWindowInput(IInputSource real, IReadOnlyList<ScriptedClick> clicks, IReadOnlyList<ScriptedKey> keyPresses,
    IReadOnlyList<ScriptedPad> padPresses, int padPulledAt) : IInputSource
{
    private int _frame = -1;

    /// <summary>The real input alone when nothing is scripted.</summary>
    public static IInputSource Over(IInputSource real, IReadOnlyList<ScriptedClick> clicks, IReadOnlyList<ScriptedKey> keyPresses) =>
        Over(real, clicks, keyPresses, [], -1);

    /// <summary>The real input alone when nothing is scripted; with pad buttons, a pad plugged in from the first frame.</summary>
    public static IInputSource Over(IInputSource real, IReadOnlyList<ScriptedClick> clicks, IReadOnlyList<ScriptedKey> keyPresses,
        IReadOnlyList<ScriptedPad> padPresses, int padPulledAt) =>
        clicks.Count == 0 && keyPresses.Count == 0 && padPresses.Count == 0 ? real : new ScriptedWindowInput(real, clicks, keyPresses, padPresses, padPulledAt);

    public void Poll(InputState input)
    {
        _frame++;
        real.Poll(input);
        for (var i = 0; i < clicks.Count; i++)
        {
            var click = clicks[i];
            if (click.Frame == _frame)
            {
                input.MovePointer(click.Position);
                input.PressPointer();
            }
            else if (click.Frame + 1 == _frame)
            {
                input.MovePointer(click.Position);
                input.ReleasePointer();
            }
        }
        for (var i = 0; i < keyPresses.Count; i++)
        {
            var press = keyPresses[i];
            if (press.Frame == _frame)
            {
                input.PressKey(press.Key);
            }
            else if (press.LastFrame + 1 == _frame)
            {
                input.ReleaseKey(press.Key);
            }
        }
        if (padPresses.Count > 0 && (_frame == 0 || _frame == padPulledAt))
        {
            input.SetPadConnected(_frame != padPulledAt);
        }
        for (var i = 0; i < padPresses.Count; i++)
        {
            var press = padPresses[i];
            if (press.Frame == _frame)
            {
                input.PressPad(press.Button);
            }
            else if (press.LastFrame + 1 == _frame)
            {
                input.ReleasePad(press.Button);
            }
        }
    }
}
