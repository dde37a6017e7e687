using System.Numerics;
using Platform.Drawing;
using Platform.Input;

namespace Autoplay;

/// <summary>
/// The autoplayer's pointer and keys, fed into the frame's input as a player's would be. A tap presses
/// this frame and lets go the next, where it was pressed; a walking key stays held until let go.
/// </summary>
internal sealed class Hands
{
    private InputState? _input;
    private bool _pointerDown;
    private Vector2 _pointerAt;
    private Key _pressed = Key.None;

    /// <summary>The walking key held down, or none.</summary>
    public Key Held { get; private set; } = Key.None;

    /// <summary>A press of the last frame is let go in this one: nothing new is pressed meanwhile.</summary>
    public bool Busy { get; private set; }

    /// <summary>Starts the frame: last frame's taps and key presses are let go.</summary>
    public void Begin(InputState input)
    {
        _input = input;
        Busy = false;
        if (_pointerDown)
        {
            input.MovePointer(_pointerAt);
            input.ReleasePointer();
            _pointerDown = false;
            Busy = true;
        }
        if (_pressed != Key.None)
        {
            input.ReleaseKey(_pressed);
            _pressed = Key.None;
            Busy = true;
        }
    }

    /// <summary>Taps a point of the view ((0,0) lower left, (1,1) upper right).</summary>
    public void Tap(Vector2 viewport)
    {
        var input = _input!;
        // The window's size of this frame: the input has not worked out its letterbox yet.
        _pointerAt = ViewGeometry.ViewportToScreen(ViewGeometry.Letterbox(input.ScreenWidth, input.ScreenHeight), viewport);
        input.MovePointer(_pointerAt);
        input.PressPointer();
        _pointerDown = true;
    }

    /// <summary>Taps a point of the 1920 x 1080 canvas.</summary>
    public void TapCanvas(Vector2 canvas) => Tap(ViewGeometry.CanvasToViewport(canvas));

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Key key)
    {
        _input!.PressKey(key);
        _pressed = key;
    }

    /// <summary>Holds a walking key down, letting go of another one first.</summary>
    public void Hold(Key key)
    {
        if (Held == key)
        {
            return;
        }
        LetGo();
        _input!.PressKey(key);
        Held = key;
    }

    /// <summary>Lets go of the walking key.</summary>
    public void LetGo()
    {
        if (Held == Key.None)
        {
            return;
        }
        _input!.ReleaseKey(Held);
        Held = Key.None;
    }
}
