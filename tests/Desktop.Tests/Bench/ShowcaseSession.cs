using Desktop;
using Game.Text;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// The game's window, renderer and showcase scene inside this process, shared by the window tests
/// (allocations, bakes, the glyph atlas) and the drawing benchmark. The display must be usable
/// before it opens. Open, use and dispose on one thread: the GL context belongs to it.
/// </summary>
public sealed class ShowcaseSession : IDisposable
{
    private readonly GameWindow _window;
    private readonly string _dataDir;

    private ShowcaseSession(GameWindow window, string dataDir, RaylibRenderer renderer, GameHost host)
    {
        _window = window;
        _dataDir = dataDir;
        Renderer = renderer;
        Host = host;
    }

    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    public RaylibRenderer Renderer { get; }
    public GameHost Host { get; }

    /// <summary>Without vsync a frame takes as long as its work, not until the next refresh.</summary>
    public static ShowcaseSession Open(int width = 1280, int height = 720, bool vsync = true)
    {
        var window = GameWindow.Open(width, height, vsync) ?? throw new InvalidOperationException("No window could be opened.");
        var dataDir = Directory.CreateTempSubdirectory("amir-showcase-session-").FullName;
        var renderer = new RaylibRenderer();
        var host = new GameHost(new HostOptions
        {
            DataFolder = dataDir,
            Input = new RaylibInput(),
            Renderer = renderer,
            RandomSeed = 7,
            RethrowExceptions = true,
            TextShaper = new GameTextShaper(),
        });
        renderer.Start(host, ContentDir, null, null);
        GameContent.Loader(ContentDir).Load(host);
        host.Scenes.LoadSceneNow("Showcase");
        return new ShowcaseSession(window, dataDir, renderer, host);
    }

    public void Step(int frames = 1)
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
