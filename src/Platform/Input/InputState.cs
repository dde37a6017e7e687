using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;

namespace Platform.Input;

/// <summary>
/// The primary pointer (left mouse button or first touch) and the keyboard, as seen this frame.
/// Screen is in window pixels (y down); the game itself is laid out in a letterboxed 16:9 viewport.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];
    private readonly bool[] _wentUp = new bool[KeyCount];

    // A frame's typing is a few characters; more than this in one frame are dropped.
    private readonly char[] _typed = new char[32];

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The letterboxed 16:9 area of the window the game draws into, in pixels.</summary>
    public RectF Viewport { get; private set; }

    public bool PointerWentDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 PointerScreen { get; private set; }
    public Vector2 PointerViewport { get; private set; }
    public Vector2 PointerCanvas { get; private set; }
    public Vector3 PointerWorld { get; private set; }

    /// <summary>Notches the mouse wheel turned this frame: positive away from the player (up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The press of this frame landed on an on-screen control and does not reach the world.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>A game pad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The pad was pulled out this frame.</summary>
    public bool PadPulledOut { get; private set; }

    /// <summary>The pad was the last thing used (hints show its buttons); a key or the pointer makes it the keyboard again.</summary>
    public bool PadInUse { get; private set; }

    public bool KeyWentDown(Key key) => _wentDown[(int)key];
    public bool KeyWentUp(Key key) => _wentUp[(int)key];
    public bool KeyHeld(Key key) => _held[(int)key];

    /// <summary>Some key went down this frame (and was not taken by the on-screen controls).</summary>
    public bool AnyKeyWentDown => Array.IndexOf(_wentDown, true) >= 0;

    /// <summary>
    /// Takes a key's press of this frame, so the game's own key handlers, which run later in the frame,
    /// do not act on it too. Its release still reaches them.
    /// </summary>
    public void Consume(Key key) => _wentDown[(int)key] = false;

    /// <summary>
    /// Takes every key press of this frame but the kept ones (an open panel keeps them from the game
    /// behind it, and leaves those its own parts read).
    /// </summary>
    public void ConsumeAllKeys(List<Key> kept)
    {
        for (var i = 0; i < _wentDown.Length; i++)
        {
            if (_wentDown[i] && !kept.Contains((Key)i))
            {
                _wentDown[i] = false;
            }
        }
    }

    /// <summary>Characters typed this frame, as the keyboard layout makes them ("*" is whatever key gives "*").</summary>
    public int TypedCount { get; private set; }

    public char TypedCharacter(int index) => _typed[index];

    /// <summary>Called by the source at the start of each poll.</summary>
    public void BeginFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        PointerOverUi = false;
        PadPulledOut = false;
        WheelDelta = 0f;
        TypedCount = 0;
        Array.Clear(_wentDown);
        Array.Clear(_wentUp);
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void MovePointer(Vector2 screen) => PointerScreen = screen;

    public void PressPointer()
    {
        PointerWentDown = true;
        PointerHeld = true;
        PadInUse = false;
    }

    public void ReleasePointer()
    {
        if (!PointerHeld)
        {
            return;
        }
        PointerWentUp = true;
        PointerHeld = false;
    }

    public void TurnWheel(float notches) => WheelDelta += notches;

    public void PressKey(Key key)
    {
        _wentDown[(int)key] = true;
        _held[(int)key] = true;
        PadInUse = false;
    }

    /// <summary>A pad's button goes down: the game sees the key that means the same (<see cref="PadKeys"/>).</summary>
    public void PressPad(PadButton button)
    {
        PressKey(PadKeys.Of(button));
        PadInUse = true;
    }

    public void ReleasePad(PadButton button) => ReleaseKey(PadKeys.Of(button));

    /// <summary>Whether a pad is plugged in now; pulled out, its held buttons are let go and the keyboard is in use again.</summary>
    public void SetPadConnected(bool connected)
    {
        if (PadConnected && !connected)
        {
            PadPulledOut = true;
            PadInUse = false;
            foreach (var button in Enum.GetValues<PadButton>())
            {
                ReleaseKey(PadKeys.Of(button));
            }
        }
        PadConnected = connected;
    }

    public void ReleaseKey(Key key)
    {
        if (!_held[(int)key])
        {
            return;
        }
        _wentUp[(int)key] = true;
        _held[(int)key] = false;
    }

    public void TypeCharacter(char c)
    {
        if (TypedCount < _typed.Length)
        {
            _typed[TypedCount++] = c;
        }
    }

    public Vector2 ScreenToViewport(Vector2 screen) => ViewGeometry.ScreenToViewport(Viewport, screen);

    public Vector2 ViewportToScreen(Vector2 viewport) => ViewGeometry.ViewportToScreen(Viewport, viewport);

    internal void Resolve(GameHost host)
    {
        Viewport = ViewGeometry.Letterbox(ScreenWidth, ScreenHeight);
        PointerViewport = ScreenToViewport(PointerScreen);
        PointerCanvas = ViewGeometry.ViewportToCanvas(PointerViewport);
        var camera = host.MainCamera;
        PointerWorld = camera is null ? Vector3.Zero : camera.ViewportToWorldPoint(new Vector3(PointerViewport, 0));
    }
}
