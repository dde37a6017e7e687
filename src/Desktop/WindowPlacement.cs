using Game.Saves;
using Platform.Storage;

namespace Desktop;

/// <summary>
/// The window's size, place and full screen as the player left them, kept in the preferences. A place
/// that would put the window off the display (a screen since unplugged) is not used: the window opens
/// centred instead.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{

    // At least this much of the window's top stays on the display, so it can be grabbed and moved.
    private const int Grip = 48;

    /// <summary>What was saved, or the given size where nothing (or nothing usable) was.</summary>
    public static WindowPlacement Read(SettingsStore preferences, int defaultWidth, int defaultHeight)
    {
        var width = preferences.Get(SaveKeys.WindowWidth);
        var height = preferences.Get(SaveKeys.WindowHeight);
        var sized = width >= LaunchOptions.MinWindowSide && height >= LaunchOptions.MinWindowSide;
        var placed = preferences.HasKey(SaveKeys.WindowX) && preferences.HasKey(SaveKeys.WindowY);
        return new WindowPlacement(
            sized ? width : defaultWidth,
            sized ? height : defaultHeight,
            placed ? preferences.Get(SaveKeys.WindowX) : null,
            placed ? preferences.Get(SaveKeys.WindowY) : null,
            preferences.Get(SaveKeys.FullScreen) == 1);
    }

    /// <summary>Written and saved at once: the window closes right after.</summary>
    public void Write(SettingsStore preferences)
    {
        preferences.Set(SaveKeys.WindowWidth, Width);
        preferences.Set(SaveKeys.WindowHeight, Height);
        if (X is int x && Y is int y)
        {
            preferences.Set(SaveKeys.WindowX, x);
            preferences.Set(SaveKeys.WindowY, y);
        }
        preferences.Set(SaveKeys.FullScreen, FullScreen ? 1 : 0);
        preferences.Save();
    }

    /// <summary>
    /// The saved place when a window of this width there can still be grabbed on the display (its place
    /// and size on the desktop); else null.
    /// </summary>
    public (int X, int Y)? PlaceOn(int displayX, int displayY, int displayWidth, int displayHeight, int width)
    {
        if (X is not int x || Y is not int y)
        {
            return null;
        }
        var reachable = x + width >= displayX + Grip && x <= displayX + displayWidth - Grip &&
            y >= displayY && y <= displayY + displayHeight - Grip;
        return reachable ? (x, y) : null;
    }
}
