using Desktop;
using Game.Text;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// The game's window and renderer in this process with the shipped gameplay scene at its heaviest
/// (<see cref="HeaviestStreet"/>), for the drawing benchmark and the window tests that count its
/// draw calls and bytes. Open, use and dispose on one thread: the GL context belongs to it.
/// </summary>
public sealed class GameplaySession : IDisposable
{
    private readonly GameWindow _window;
    private readonly string _dataDir;

    private GameplaySession(GameWindow window, string dataDir, RaylibRenderer renderer, GameHost host, int settleFrames)
    {
        _window = window;
        _dataDir = dataDir;
        Renderer = renderer;
        Host = host;
        Street = HeaviestStreet.Arrange(host, () => host.RunFrame(GameWindow.ScriptedStep), settleFrames: settleFrames);
    }

    public RaylibRenderer Renderer { get; }
    public GameHost Host { get; }
    public HeaviestStreet Street { get; }

    /// <summary>
    /// Without vsync a frame takes as long as its work; bakes are kept in <paramref name="cacheDir"/>, if
    /// given; the street is arranged and then runs <paramref name="settleFrames"/> frames.
    /// </summary>
    public static GameplaySession Open(int width, int height, bool vsync = false, string? cacheDir = null, int settleFrames = 600)
    {
        var window = GameWindow.Open(width, height, vsync) ?? throw new InvalidOperationException("No window could be opened.");
        var dataDir = Directory.CreateTempSubdirectory("amir-gameplay-session-").FullName;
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
        renderer.Start(host, ShowcaseSession.ContentDir, null, cacheDir);
        GameContent.Loader(ShowcaseSession.ContentDir).Load(host);
        // A launch after the first: the street, not the intro's night road.
        host.Settings.SetInt(Game.Flow.NewGameManager.INTRO_KEY, 1);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        return new GameplaySession(window, dataDir, renderer, host, settleFrames);
    }

    public void Dispose()
    {
        Host.Shutdown();
        Renderer.Dispose();
        _window.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
