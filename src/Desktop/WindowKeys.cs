namespace Desktop;

/// <summary>The keys the window answers itself (F11, F3, F12, F6), gathered over the frames of one picture.</summary>
[Flags]
public enum WindowKeys
{
    None = 0,
    FullScreen = 1,
    Statistics = 2,
    Picture = 4,
    Reload = 8,
}
