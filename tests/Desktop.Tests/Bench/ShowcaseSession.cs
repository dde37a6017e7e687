using Game.Text;
using Platform;

namespace Desktop.Tests;

/// <summary>
/// The game's window, renderer and showcase scene inside the test process, for what a screenshot
/// cannot show (allocations, bakes, the glyph atlas). Open, use and dispose on one thread: the GL
/// context belongs to it.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly GameWindow _window;
    private readonly string _dataDir;

    private WindowSession(GameWindow window, string dataDir, RaylibRenderer renderer, GameHost host)
    {
        _window = window;
        _dataDir = dataDir;
        Renderer = renderer;
        Host = host;
    }

    public RaylibRenderer Renderer { get; }
    public GameHost Host { get; }

    public static WindowSession Open(int width = 1280, int height = 720)
    {
        VirtualDisplay.Shared.UseInThisProcess();
        var window = GameWindow.Open(width, height);
        var dataDir = Directory.CreateTempSubdirectory("amir-window-session-").FullName;
        var renderer = new RaylibRenderer();
        var host = new GameHost(new HostOptions
        {
            DataFolder = dataDir,
            Input = new RaylibInput([]),
            Renderer = renderer,
            RandomSeed = 7,
            RethrowExceptions = true,
        });
        host.TextShaper = new GameTextShaper();
        renderer.Start(host, ShowcaseLayout.ContentDir, null);
        new ContentLoader(ShowcaseLayout.ContentDir, typeof(ShowcaseController).Assembly, typeof(GameTextShaper).Assembly).Load(host);
        host.Scenes.LoadSceneNow("Showcase");
        return new WindowSession(window, dataDir, renderer, host);
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame(GameWindow.ScriptedStep);
        }
    }

    public void Dispose()
    {
        Host.Shutdown();
        Renderer.Dispose();
        _window.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
