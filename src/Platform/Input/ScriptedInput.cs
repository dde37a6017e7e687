/*
 * Feeds scripted input to the game through Poll. Pointer position and screen size are plain fields
 * where the last write wins; everything else waits in a queue as an action. Poll opens the frame,
 * applies both fields, then runs the actions in call order.
 */
using System.Numerics;

namespace Platform.Input;

/// <summary>Headless input: tests queue presses and releases, each delivered on the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _next = new();
    private Vector2 _pointer;
    private int _width = 1920;
    private int _height = 1080;

    public void SetScreenSize(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public void PressPointer(Vector2 screen)
    {
        // Only the position is stored at once, so a MovePointer to B after a press at A, before
        // Poll, makes the press land at B.
        _pointer = screen;
        _next.Enqueue(static i => i.PressPointer());
    }

    public void ReleasePointer() => _next.Enqueue(static i => i.ReleasePointer());

    public void MovePointer(Vector2 screen) => _pointer = screen;

    public void TurnWheel(float notches) => _next.Enqueue(i => i.TurnWheel(notches));

    public void PressKey(Key key) => _next.Enqueue(i => i.PressKey(key));

    public void ReleaseKey(Key key) => _next.Enqueue(i => i.ReleaseKey(key));

    public void PressPad(PadButton button) => _next.Enqueue(i => i.PressPad(button));

    public void ReleasePad(PadButton button) => _next.Enqueue(i => i.ReleasePad(button));

    /// <summary>Plugs the pad in or pulls it out on the next frame.</summary>
    public void ConnectPad(bool connected) => _next.Enqueue(i => i.SetPadConnected(connected));

    /// <summary>Types the characters on the next frame.</summary>
    public void Type(string text) => _next.Enqueue(i =>
    {
        // Runs inside Poll, so a null text throws there, not in Type.
        foreach (var c in text)
        {
            i.TypeCharacter(c);
        }
    });

    public void Poll(InputState input)
    {
        input.BeginFrame();
        input.SetScreenSize(_width, _height);
        input.MovePointer(_pointer);
        // Drains everything, so a press and release queued between two polls share one frame; poll
        // between them to hold a key.
        while (_next.Count > 0)
        {
            _next.Dequeue()(input);
        }
    }
}
