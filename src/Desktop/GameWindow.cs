using Game.Flow;
using Platform.Hosting;
using Platform.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>The native window and its frame loop.</summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>The step of a scripted run (--frames): the same pictures on every machine.</summary>
    public const float ScriptedStep = 1f / 60f;

    // The window system and the GPU take a window this large; the display's own size is known only once a window is open.
    private const int SafeSide = 4096;

    // How long a resize may take to reach the window before the first frame is drawn anyway.
    private const int ResizeWaitMilliseconds = 500;

    // The window's size and place the last time it was not full screen: what a restart brings back.
    private WindowPlacement _windowed;

    private GameWindow(string? sizeWarning, WindowPlacement windowed)
    {
        SizeWarning = sizeWarning;
        _windowed = windowed;
    }

    /// <summary>Whether the picture of --screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Why the window is smaller than asked for, or null.</summary>
    public string? SizeWarning { get; }

    /// <summary>
    /// The window where the player left it (its size, place and full screen), at most the size of the
    /// display it opens on: a far larger one fails inside the window system or takes gigabytes of video
    /// memory. A size asked for on the command line that does not fit is told in <see cref="SizeWarning"/>.
    /// Null when no window can be opened.
    /// </summary>
    public static GameWindow? Open(WindowPlacement placement, bool sizeAsked, bool vsync = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        var (width, height) = (placement.Width, placement.Height);
        var opened = (Width: Math.Min(width, SafeSide), Height: Math.Min(height, SafeSide));
        Raylib.InitWindow(opened.Width, opened.Height, GameVersion.Title);
        if (!Raylib.IsWindowReady())
        {
            return null;
        }
        WindowIcon.Set();
        var monitor = Raylib.GetCurrentMonitor();
        var display = (Width: Raylib.GetMonitorWidth(monitor), Height: Raylib.GetMonitorHeight(monitor));
        if (display.Width <= 0 || display.Height <= 0)
        {
            display = (SafeSide, SafeSide);
        }
        var corner = Raylib.GetMonitorPosition(monitor);
        var fitted = (Width: Math.Min(width, display.Width), Height: Math.Min(height, display.Height));
        var place = placement.PlaceOn((int)corner.X, (int)corner.Y, display.Width, display.Height, fitted.Width)
            ?? ((int)corner.X + (display.Width - fitted.Width) / 2, (int)corner.Y + (display.Height - fitted.Height) / 2);
        if (fitted != opened || placement.X is not null)
        {
            Resize(fitted.Width, fitted.Height, place);
        }
        Raylib.SetWindowMinSize(LaunchOptions.MinWindowSide, LaunchOptions.MinWindowSide);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Shapes are drawn in whatever winding their outlines have.
        Rlgl.DisableBackfaceCulling();
        var window = new GameWindow(!sizeAsked || fitted == (width, height)
            ? null
            : $"--window {width}x{height} is larger than the display ({display.Width}x{display.Height}); the window is {fitted.Width}x{fitted.Height}.",
            placement with { Width = fitted.Width, Height = fitted.Height, X = place.Item1, Y = place.Item2, FullScreen = false });
        if (placement.FullScreen)
        {
            window.ToggleFullScreen();
        }
        return window;
    }

    /// <summary>A window of this size, centred, as asked for on the command line.</summary>
    public static GameWindow? Open(int width, int height, bool vsync = true) =>
        Open(new WindowPlacement(width, height, null, null, false), sizeAsked: true, vsync);

    /// <summary>The window as it is now: what the next start opens.</summary>
    public WindowPlacement Placement
    {
        get
        {
            var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (!full)
            {
                RememberWindowed();
            }
            return _windowed with { FullScreen = full };
        }
    }

    /// <summary>F11: full screen on the display the window is on, or back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        var leaving = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!leaving)
        {
            RememberWindowed();
        }
        Raylib.ToggleBorderlessWindowed();
        if (leaving)
        {
            // The window system gives the old size back a little later; until it has, the size read is the display's.
            WaitForSize(_windowed.Width, _windowed.Height);
        }
    }

    private static void WaitForSize(int width, int height)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) && waited.ElapsedMilliseconds < ResizeWaitMilliseconds)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
    }

    private void RememberWindowed()
    {
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    /// <summary>Sets the size and waits until the window has it, so the game's first frame is drawn whole, at that size.</summary>
    private static void Resize(int width, int height, (int X, int Y) place)
    {
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(place.X, place.Y);
        WaitForSize(width, height);
        // The drawing surface of the new size is made at the next swap: one empty frame takes that.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Runs frames until the window is closed, or for the scripted number of frames. Sped up, each picture
    /// is worth several frames of at most <see cref="ScriptedStep"/>, so the game plays as it does at speed 1.
    /// The gift server, once the phone has started it, gets its address to the game when it is up.
    /// </summary>
    public void Run(GameHost host, RaylibRenderer renderer, RaylibInput input, LaunchOptions options, ContentReloader? reloader,
        BundledGiftServer giftServer)
    {
        var scripted = options.Frames > 0;
        if (!scripted)
        {
            // VSync paces the loop; the cap only matters where the driver ignores it.
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        }
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if (scripted && frame == options.Frames - 1 && options.Screenshot is not null)
            {
                renderer.CaptureTo(options.Screenshot, written => ScreenshotWritten = written);
            }
            // A hitch of the window counts as a tenth of a second at most, as in every frame of the host.
            var time = (scripted ? ScriptedStep : Math.Min(Raylib.GetFrameTime(), GameTime.MaxDeltaTime)) * options.Speed;
            var frames = Math.Max(1, (int)MathF.Ceiling(time / ScriptedStep - 1e-3f));
            // A fast-forward runs the pictures it skips without drawing them; the window's events are still taken.
            var skipped = scripted && frame < options.FastForward;
            var keys = WindowKeys.None;
            giftServer.PublishOnceStarted();
            for (var i = 0; i < frames; i++)
            {
                if (i > 0)
                {
                    input.NextFrameForSamePicture();
                }
                host.RunFrame(time / frames, draw: i == frames - 1 && !skipped);
                keys |= KeysOf(host.Input);
            }
            if (skipped)
            {
                Raylib.PollInputEvents();
            }
            if (keys.HasFlag(WindowKeys.FullScreen))
            {
                ToggleFullScreen();
            }
            // A developer key: a Debug build's or --dev's, and not while the story is under way.
            if (keys.HasFlag(WindowKeys.Statistics) && DebugKeys.Enabled && DebugKeys.Busy() is null)
            {
                renderer.Overlay.Visible = !renderer.Overlay.Visible;
            }
            if (keys.HasFlag(WindowKeys.Picture))
            {
                PictureKey.Take(host, renderer);
            }
            if (keys.HasFlag(WindowKeys.Reload) && reloader is not null)
            {
                reloader.Reload();
            }
            if (frame == 0)
            {
                var launched = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                host.Log.Info($"First frame shown {launched:F0} ms after launch");
            }
            frame++;
            if (scripted && frame >= options.Frames)
            {
                break;
            }
        }
    }

    public void Dispose() => Raylib.CloseWindow();

    /// <summary>Read from the frame's input, so that scripted runs can press them too.</summary>
    private static WindowKeys KeysOf(InputState input) =>
        (input.KeyWentDown(Key.F11) ? WindowKeys.FullScreen : 0) |
        (input.KeyWentDown(Key.F3) ? WindowKeys.Statistics : 0) |
        (input.KeyWentDown(Key.F12) ? WindowKeys.Picture : 0) |
        (input.KeyWentDown(Key.F6) ? WindowKeys.Reload : 0);
}
