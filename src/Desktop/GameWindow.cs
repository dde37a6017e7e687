using Game.Flow;
using Platform.Hosting;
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

    private GameWindow(string? sizeWarning)
    {
        SizeWarning = sizeWarning;
    }

    /// <summary>Why the window is smaller than asked for, or null.</summary>
    public string? SizeWarning { get; }

    /// <summary>
    /// The window, at most the size of the display it opens on: a far larger one fails inside the window
    /// system or takes gigabytes of video memory. Null when no window can be opened.
    /// </summary>
    public static GameWindow? Open(int width, int height, bool vsync = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        var opened = (Width: Math.Min(width, SafeSide), Height: Math.Min(height, SafeSide));
        Raylib.InitWindow(opened.Width, opened.Height, "امیر · Amir");
        if (!Raylib.IsWindowReady())
        {
            return null;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var display = (Width: Raylib.GetMonitorWidth(monitor), Height: Raylib.GetMonitorHeight(monitor));
        if (display.Width <= 0 || display.Height <= 0)
        {
            display = (SafeSide, SafeSide);
        }
        var fitted = (Width: Math.Min(width, display.Width), Height: Math.Min(height, display.Height));
        if (fitted != opened)
        {
            Resize(fitted.Width, fitted.Height, display.Width, display.Height);
        }
        Raylib.SetWindowMinSize(LaunchOptions.MinWindowSide, LaunchOptions.MinWindowSide);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Shapes are drawn in whatever winding their outlines have.
        Rlgl.DisableBackfaceCulling();
        return new GameWindow(fitted == (width, height)
            ? null
            : $"--window {width}x{height} is larger than the display ({display.Width}x{display.Height}); the window is {fitted.Width}x{fitted.Height}.");
    }

    /// <summary>Sets the size and waits until the window has it, so the game's first frame is drawn whole, at that size.</summary>
    private static void Resize(int width, int height, int displayWidth, int displayHeight)
    {
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((displayWidth - width) / 2, (displayHeight - height) / 2);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) && waited.ElapsedMilliseconds < ResizeWaitMilliseconds)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
        // The drawing surface of the new size is made at the next swap: one empty frame takes that.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Runs frames until the window is closed, or for the scripted number of frames. Sped up, each picture
    /// is worth several frames of at most <see cref="ScriptedStep"/>, so the game plays as it does at speed 1.
    /// </summary>
    public void Run(GameHost host, RaylibRenderer renderer, RaylibInput input, LaunchOptions options)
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
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            // A developer key: a Debug build's, and not while the story is under way.
            if (DebugKeys.InThisBuild && Raylib.IsKeyPressed(KeyboardKey.F3) && DebugKeys.Busy() is null)
            {
                renderer.Overlay.Visible = !renderer.Overlay.Visible;
            }
            if (scripted && frame == options.Frames - 1 && options.Screenshot is not null)
            {
                renderer.CaptureTo(options.Screenshot);
            }
            // A hitch of the window counts as a tenth of a second at most, as in every frame of the host.
            var time = (scripted ? ScriptedStep : Math.Min(Raylib.GetFrameTime(), GameTime.MaxDeltaTime)) * options.Speed;
            var frames = Math.Max(1, (int)MathF.Ceiling(time / ScriptedStep - 1e-3f));
            // A fast-forward runs the pictures it skips without drawing them; the window's events are still taken.
            var skipped = scripted && frame < options.FastForward;
            for (var i = 0; i < frames; i++)
            {
                if (i > 0)
                {
                    input.NextFrameForSamePicture();
                }
                host.RunFrame(time / frames, draw: i == frames - 1 && !skipped);
            }
            if (skipped)
            {
                Raylib.PollInputEvents();
            }
            frame++;
            if (scripted && frame >= options.Frames)
            {
                break;
            }
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
