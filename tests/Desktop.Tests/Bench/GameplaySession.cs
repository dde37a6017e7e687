using Desktop;
using Game.Saves;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// The game's window and renderer in this process with the shipped gameplay scene at its heaviest
/// (<see cref="HeaviestStreet"/>), for the drawing benchmark and the window tests that count its
/// draw calls and bytes. Open, use and dispose on one thread: the GL context belongs to it.
/// </summary>
public sealed class GameplaySession : IDisposable
{
    private readonly WindowSession _session;

    private GameplaySession(WindowSession session, int settleFrames)
    {
        _session = session;
        Street = HeaviestStreet.Arrange(session.Host, () => session.Step(), settleFrames: settleFrames);
    }

    public RaylibRenderer Renderer => _session.Renderer;
    public GameHost Host => _session.Host;
    public HeaviestStreet Street { get; }

    /// <summary>
    /// Without vsync a frame takes as long as its work; bakes are kept in <paramref name="cacheDir"/>, if
    /// given; the street is arranged and then runs <paramref name="settleFrames"/> frames; with
    /// <paramref name="sound"/> its music, rain and voices play on the sound card.
    /// </summary>
    public static GameplaySession Open(int width, int height, bool vsync = false, string? cacheDir = null, int settleFrames = 600, bool sound = false)
    {
        var session = WindowSession.Open(width, height, vsync, cacheDir, sound);
        session.LoadContent();
        // A launch after the first: the street, not the intro's night road.
        session.Host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);
        session.Host.Scenes.LoadSceneNow("Remake_Gameplay");
        return new GameplaySession(session, settleFrames);
    }

    public void Dispose() => _session.Dispose();
}
