namespace Platform.Input;

/// <summary>
/// What each pad button means, as the key the game already reads for it: the d-pad (and the stick) walk and
/// move the focus as the arrows do, south taps and goes on as Enter does, east goes back and Start pauses as
/// Escape does, the left shoulder opens the history as H does, the right trigger held runs through seen lines
/// as Ctrl does; the right shoulder, auto-advance, has a key of its own.
/// </summary>
public static class PadKeys
{
    private static readonly Key[] Keys = Build();

    public static Key Of(PadButton button) => Keys[(int)button];

    private static Key[] Build()
    {
        var keys = new Key[Enum.GetValues<PadButton>().Length];
        keys[(int)PadButton.Left] = Key.Left;
        keys[(int)PadButton.Right] = Key.Right;
        keys[(int)PadButton.Up] = Key.Up;
        keys[(int)PadButton.Down] = Key.Down;
        keys[(int)PadButton.South] = Key.Enter;
        keys[(int)PadButton.East] = Key.Escape;
        keys[(int)PadButton.Start] = Key.Escape;
        keys[(int)PadButton.LeftShoulder] = Key.H;
        keys[(int)PadButton.RightShoulder] = Key.PadRightShoulder;
        keys[(int)PadButton.RightTrigger] = Key.Control;
        return keys;
    }
}
