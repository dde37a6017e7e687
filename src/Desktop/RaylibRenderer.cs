using Platform.Drawing;
using Platform.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws a frame of the engine's drawing model into the window: the camera's background in the
/// letterboxed 16:9 view, the world, the canvases, black bars, then notices and the debug overlay.
/// Everything goes through one premultiplied-alpha blend mode.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    public const string NoFontMessage =
        "No font for Persian text was found. Install Vazirmatn or Noto Sans Arabic (or DejaVu Sans), " +
        "or choose a font file with --font PATH or the \"FontPath\" setting.";

    private readonly Painter _painter = new();
    private readonly VectorPainter _vectors;
    private readonly TextCache _texts = new();
    private readonly ScreenNotice _notice = new();
    private readonly DebugOverlay _overlay = new();
    private readonly SaveNotice _saveNotice;
    private readonly BandNotice _announcement;
    private readonly List<(string Path, Action<bool>? Done)> _captures = [];
    private bool _pictureForPlayer;
    private ArtCache? _arts;
    private WorldPass? _world;
    private UiPass? _ui;
    private GlyphAtlas? _atlas;

    public RaylibRenderer()
    {
        _vectors = new VectorPainter(_painter);
        _saveNotice = new SaveNotice(_painter);
        _announcement = new BandNotice(_painter);
    }

    /// <summary>A message over the frame (bad content, no font); null shows none.</summary>
    public string? Notice { get; set; }

    public DebugOverlay Overlay => _overlay;

    public GlyphAtlas? Atlas => _atlas;

    public int DrawCalls => _painter.DrawCalls;

    /// <summary>Drawings baked into textures so far, re-bakes included.</summary>
    public int Bakes => _arts?.Bakes ?? 0;

    /// <summary>Needs the window open and the host made: the font can be chosen in the host's settings.</summary>
    public void Start(GameHost host, string contentDir, string? fontOverride)
    {
        _arts = new ArtCache(_painter, _vectors, contentDir, host.Log);
        _world = new WorldPass(_painter, _arts);
        _ui = new UiPass(_painter, _vectors, _world, _texts);
        var fonts = FontLocator.Find(fontOverride, host.Settings, host.Log);
        _atlas = fonts.Count > 0 ? GlyphAtlas.Build(fonts, host.Log) : null;
        if (_atlas is null)
        {
            host.Log.Error(NoFontMessage);
            Notice ??= NoFontMessage;
        }
        else
        {
            host.Log.Info($"Text font: {string.Join(", then ", _atlas.Fonts)} ({_atlas.GlyphCount} glyphs)");
        }
        _ui.Atlas = _atlas;
    }

    /// <summary>
    /// The next frame is saved to this PNG file (in a folder that exists) before it is shown; then
    /// <paramref name="done"/> hears whether it was written. A picture for the player leaves out the band
    /// of <see cref="Announce"/> (the message about the last picture).
    /// </summary>
    public void CaptureTo(string path, Action<bool>? done = null, bool forPlayer = false)
    {
        _captures.Add((path, done));
        _pictureForPlayer |= forPlayer;
    }

    /// <summary>A message over the bottom of the window for some seconds: a heading (shaped) and a line of detail.</summary>
    public void Announce(string shapedHeading, string headingWithoutFont, string detail, float seconds) =>
        _announcement.Show(shapedHeading, headingWithoutFont, detail, seconds);

    public void Draw(GameHost host)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var viewport = ViewGeometry.Letterbox(width, height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _painter.BeginFrame();

        var camera = host.MainCamera;
        if (camera is not null && _world is not null)
        {
            _painter.FillRect(viewport.X, viewport.Y, viewport.Width, viewport.Height, _painter.Vertex(camera.backgroundColor with { a = 1f }));
            _world.Draw(host, camera, viewport);
        }
        _ui?.Draw(host, viewport);
        DrawBars(width, height, viewport);
        _texts.EndFrame();
        _saveNotice.Update(host);
        if (_saveNotice.Visible && _atlas is not null)
        {
            _saveNotice.Draw(_atlas, width, height);
        }
        _announcement.Update(host.Time.unscaledDeltaTime);
        var announcing = _announcement.Visible && !_pictureForPlayer;
        if (announcing && _atlas is not null)
        {
            _announcement.Draw(_atlas, width, height);
        }

        Raylib.BeginBlendMode(BlendMode.Alpha);
        if (Notice is not null)
        {
            _notice.Draw(Notice, width, height);
        }
        if (_saveNotice.Visible && _atlas is null)
        {
            _saveNotice.DrawWithoutFont(width, height);
        }
        if (announcing && _atlas is null)
        {
            _announcement.DrawWithoutFont(width, height);
        }
        _overlay.Draw(Raylib.GetFrameTime(), _painter.DrawCalls, Bakes, host.Scenes.activeScene?.name ?? "none", height);
        Raylib.EndBlendMode();

        if (_captures.Count > 0)
        {
            CaptureAll();
        }
        Raylib.EndDrawing();
    }

    /// <summary>The content was loaded again: what was made of the old drawings and rigs is given back.</summary>
    public void ForgetContent()
    {
        _arts?.Clear();
        _world?.ForgetRigs();
    }

    public void Dispose()
    {
        _arts?.Dispose();
        _atlas?.Dispose();
    }

    /// <summary>Whatever the world or the canvases drew outside the 16:9 view is covered.</summary>
    private void DrawBars(int width, int height, RectF viewport)
    {
        var black = new RlColor(0, 0, 0, 255);
        if (viewport.X > 0f)
        {
            _painter.FillRect(0, 0, viewport.X, height, black);
            _painter.FillRect(viewport.XMax, 0, width - viewport.XMax, height, black);
        }
        if (viewport.Y > 0f)
        {
            _painter.FillRect(0, 0, width, viewport.Y, black);
            _painter.FillRect(0, viewport.YMax, width, height - viewport.YMax, black);
        }
    }

    private void CaptureAll()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        foreach (var (path, done) in _captures)
        {
            var written = Raylib.ExportImage(image, path);
            done?.Invoke(written);
        }
        Raylib.UnloadImage(image);
        _captures.Clear();
        _pictureForPlayer = false;
    }
}
