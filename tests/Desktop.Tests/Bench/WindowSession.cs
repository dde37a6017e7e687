using Desktop;
using Game.Flow;
using Game.Text;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Text;

namespace Bench;

/// <summary>
/// The game's window, renderer and a host with the game's shaper inside this process, on a data folder of
/// its own: what the drawing sessions and the in-process window tests stand on. No content is loaded yet.
/// Open, use and dispose on one thread: the GL context belongs to it.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly GameWindow _window;
    private readonly string _dataDir;
    private readonly IDisposable? _sound;

    private WindowSession(GameWindow window, string dataDir, RaylibRenderer renderer, GameHost host, IDisposable? sound)
    {
        _window = window;
        _dataDir = dataDir;
        _sound = sound;
        Renderer = renderer;
        Host = host;
    }

    private static readonly Lazy<GlyphMetrics?> LoadedFonts = new(() => TextFonts.Load(null, null, DevLog.Silent));

    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The fonts the game finds on this machine, loaded once: the hosts' text measure and the renderers' glyphs.</summary>
    public static GlyphMetrics? Fonts => LoadedFonts.Value;

    public RaylibRenderer Renderer { get; }
    public GameHost Host { get; }

    /// <summary>
    /// Without vsync a frame takes as long as its work; bakes are kept in <paramref name="cacheDir"/>, if given;
    /// with <paramref name="sound"/> the game's sound card device plays (on the card PULSE_SERVER names, say).
    /// </summary>
    public static WindowSession Open(int width, int height, bool vsync, string? cacheDir = null, bool sound = false)
    {
        var window = GameWindow.Open(width, height, vsync) ?? throw new InvalidOperationException("No window could be opened.");
        var dataDir = Directory.CreateTempSubdirectory("amir-window-session-").FullName;
        var audio = sound ? RaylibAudioDevice.CreateOrSilent(DevLog.Silent) : null;
        if (sound && audio is not RaylibAudioDevice)
        {
            throw new InvalidOperationException("No sound card could be opened for a session with sound.");
        }
        var renderer = new RaylibRenderer();
        var host = new GameHost(new HostOptions
        {
            DataFolder = dataDir,
            Input = new RaylibInput(),
            Renderer = renderer,
            AudioDevice = audio,
            RandomSeed = 7,
            RethrowExceptions = true,
            TextShaper = new GameTextShaper(),
            TextMeasure = Fonts,
        });
        renderer.Start(host, ContentDir, Fonts, cacheDir);
        return new WindowSession(window, dataDir, renderer, host, audio as IDisposable);
    }

    /// <summary>The shipped content, loaded into the host.</summary>
    public void LoadContent() => GameContent.Loader(ContentDir).Load(Host);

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
        _sound?.Dispose();
        _window.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
