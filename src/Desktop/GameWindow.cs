using Platform.Hosting;
using Raylib_cs;

namespace Desktop;

/// <summary>The native window and its frame loop.</summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>The step of a scripted run (--frames): the same pictures on every machine.</summary>
    public const float ScriptedStep = 1f / 60f;

    private GameWindow()
    {
    }

    public static GameWindow Open(int width, int height, bool vsync = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, "امیر · Amir");
        Raylib.SetWindowMinSize(64, 64);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Shapes are drawn in whatever winding their outlines have.
        Rlgl.DisableBackfaceCulling();
        return new GameWindow();
    }

    /// <summary>Runs frames until the window is closed, or for the scripted number of frames.</summary>
    public void Run(GameHost host, RaylibRenderer renderer, LaunchOptions options)
    {
        var scripted = options.Frames > 0;
        if (!scripted)
        {
            // VSync paces the loop; the cap only matters where the driver ignores it.
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        }
        var frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                renderer.Overlay.Visible = !renderer.Overlay.Visible;
            }
            if (scripted && frame == options.Frames - 1 && options.Screenshot is not null)
            {
                renderer.CaptureTo(options.Screenshot);
            }
            host.RunFrame(scripted ? ScriptedStep : Raylib.GetFrameTime());
            frame++;
            if (scripted && frame >= options.Frames)
            {
                break;
            }
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
