using Platform.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window's mouse, keyboard and first game pad as the engine's input: the left button is the primary
/// pointer, positions are window pixels, the pad's buttons arrive as what they mean (<see cref="PadKeys"/>).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.E, Key.E),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F6, Key.F6),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftControl, Key.Control),
        (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp0, Key.Digit0),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5),
        (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7),
        (KeyboardKey.Kp8, Key.Digit8),
        (KeyboardKey.Kp9, Key.Digit9),
    ];

    private static readonly (GamepadButton From, PadButton To)[] PadButtons =
    [
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
    ];

    // The first pad; the stick counts as the d-pad once pushed past this.
    private const int Pad = 0;
    private const float StickPush = 0.5f;

    private bool _samePicture;
    private bool _padConnected;
    private int _stickX;
    private int _stickY;

    /// <summary>
    /// The next frame runs for the picture already shown (a game sped up runs several per picture). The window
    /// takes in events only when it shows a picture, so that frame sees the keys and the button held, but no
    /// press or release again.
    /// </summary>
    public void NextFrameForSamePicture() => _samePicture = true;

    public void Poll(InputState input)
    {
        input.BeginFrame();
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.MovePointer(Raylib.GetMousePosition());
        if (_samePicture)
        {
            _samePicture = false;
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPointer();
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.ReleasePointer();
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.TurnWheel(wheel);
        }
        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyPressed(from))
            {
                input.PressKey(to);
            }
            else if (Raylib.IsKeyReleased(from))
            {
                input.ReleaseKey(to);
            }
        }
        PollPad(input);
        // Text input, as the keyboard layout makes it; code points beyond 16 bits are dropped.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                input.TypeCharacter((char)c);
            }
        }
    }

    /// <summary>The first pad's buttons, and its left stick as the d-pad: pushed past half way it presses, back under it lets go.</summary>
    private void PollPad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Pad);
        // Told only when it changes, so a scripted pad laid over this one stays plugged in.
        if (connected != _padConnected)
        {
            _padConnected = connected;
            input.SetPadConnected(connected);
        }
        if (!connected)
        {
            _stickX = 0;
            _stickY = 0;
            return;
        }
        foreach (var (from, to) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, from))
            {
                input.PressPad(to);
            }
            else if (Raylib.IsGamepadButtonReleased(Pad, from))
            {
                input.ReleasePad(to);
            }
        }
        _stickX = Stick(input, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), _stickX, PadButton.Left, PadButton.Right);
        // The stick's y grows downwards.
        _stickY = Stick(input, -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY), _stickY, PadButton.Down, PadButton.Up);
    }

    private static int Stick(InputState input, float value, int was, PadButton negative, PadButton positive)
    {
        var now = value <= -StickPush ? -1 : value >= StickPush ? 1 : 0;
        if (now == was)
        {
            return was;
        }
        if (was != 0)
        {
            input.ReleasePad(was < 0 ? negative : positive);
        }
        if (now != 0)
        {
            input.PressPad(now < 0 ? negative : positive);
        }
        return now;
    }
}
