using Platform.Storage;

namespace Desktop;

/// <summary>
/// The window's size, place and full screen as the player left them, kept in the preferences. A place
/// that would put the window off the display (a screen since unplugged) is not used: the window opens
/// centred instead.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string WIDTH_KEY = "WindowWidth";
    public const string HEIGHT_KEY = "WindowHeight";
    public const string X_KEY = "WindowX";
    public const string Y_KEY = "WindowY";
    public const string FULL_SCREEN_KEY = "FullScreen";

    // At least this much of the window's top stays on the display, so it can be grabbed and moved.
    private const int Grip = 48;

    /// <summary>What was saved, or the given size where nothing (or nothing usable) was.</summary>
    public static WindowPlacement Read(SettingsStore preferences, int defaultWidth, int defaultHeight)
    {
        var width = preferences.GetInt(WIDTH_KEY);
        var height = preferences.GetInt(HEIGHT_KEY);
        var sized = width >= LaunchOptions.MinWindowSide && height >= LaunchOptions.MinWindowSide;
        var placed = preferences.HasKey(X_KEY) && preferences.HasKey(Y_KEY);
        return new WindowPlacement(
            sized ? width : defaultWidth,
            sized ? height : defaultHeight,
            placed ? preferences.GetInt(X_KEY) : null,
            placed ? preferences.GetInt(Y_KEY) : null,
            preferences.GetInt(FULL_SCREEN_KEY) == 1);
    }

    /// <summary>Written and saved at once: the window closes right after.</summary>
    public void Write(SettingsStore preferences)
    {
        preferences.SetInt(WIDTH_KEY, Width);
        preferences.SetInt(HEIGHT_KEY, Height);
        if (X is int x && Y is int y)
        {
            preferences.SetInt(X_KEY, x);
            preferences.SetInt(Y_KEY, y);
        }
        preferences.SetInt(FULL_SCREEN_KEY, FullScreen ? 1 : 0);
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
