namespace Platform.Input;

/// <summary>The buttons of a game pad, by where they sit (south is the bottom face button, "A" on most pads).</summary>
public enum PadButton
{
    Left,
    Right,
    Up,
    Down,
    South,
    East,
    Start,
    LeftShoulder,
    RightShoulder,
    RightTrigger,
}
