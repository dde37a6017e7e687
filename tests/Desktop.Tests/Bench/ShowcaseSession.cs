using Desktop;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// The game's window, renderer and showcase scene inside this process, shared by the window tests
/// (allocations, bakes, the glyph atlas) and the drawing benchmark. The display must be usable
/// before it opens. Open, use and dispose on one thread: the GL context belongs to it.
/// </summary>
public sealed class ShowcaseSession : IDisposable
{
    private readonly WindowSession _session;

    private ShowcaseSession(WindowSession session) => _session = session;

    public RaylibRenderer Renderer => _session.Renderer;
    public GameHost Host => _session.Host;

    /// <summary>Without vsync a frame takes as long as its work, not until the next refresh; with <paramref name="sound"/> on the sound card.</summary>
    public static ShowcaseSession Open(int width = 1280, int height = 720, bool vsync = true, bool sound = false)
    {
        var session = WindowSession.Open(width, height, vsync, sound: sound);
        session.LoadContent();
        session.Host.Scenes.LoadSceneNow("Showcase");
        return new ShowcaseSession(session);
    }

    public void Step(int frames = 1) => _session.Step(frames);

    public void Dispose() => _session.Dispose();
}
