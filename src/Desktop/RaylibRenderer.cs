using Desktop.Drawing;
using Desktop.Text;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Text;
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
    // More draw calls than this with late-comers in the pages: everything is laid out again in drawing order.
    private const int DrawCallBudget = 12;

    // At most this often, for a new layout reads or bakes everything again.
    private const float SecondsBetweenLayouts = 10f;

    private const float SpareWindowHeights = 0.5f;

    private readonly AtlasPages _pages = new();
    private readonly List<IAtlasImage> _gathered = [];
    private readonly BandNotice _announcement;
    private readonly List<(string Path, Action<bool>? Done)> _captures = [];
    private bool _pictureForPlayer;
    private BakeStore? _store;
    private ArtCache? _arts;
    private WorldPass? _world;
    private UiPass? _ui;
    private GlyphAtlas? _atlas;
    private Platform.Scenes.Scene? _drawnScene;
    private Camera? _drawnCamera;
    private float _drawnHeight;
    private bool _layOut;
    private double _laidOutAt = double.NegativeInfinity;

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

    /// <summary>Drawings baked (or read from the bake store) so far, re-bakes included.</summary>
    public int Bakes => _arts?.Bakes ?? 0;

    /// <summary>Drawings in the atlas pages now.</summary>
    public int BakedNow => _arts?.Count ?? 0;

    /// <summary>Whether a drawing is in the atlas pages now.</summary>
    public bool Holds(Platform.Drawing.Art art) => _arts?.Holds(art) ?? false;

    /// <summary>Atlas pages made and their bytes.</summary>
    public int Pages => _pages.Count;
    public long PageBytes => _pages.BytesAllocated;

    public BakeStore? Store => _store;

    /// <summary>
    /// Needs the window open and the host made. <paramref name="fonts"/> are the ones the host measures text
    /// with (null: none was found, which the window says). Bakes are kept in <paramref name="cacheDir"/>
    /// between runs (none: not kept).
    /// </summary>
    public void Start(GameHost host, string contentDir, GlyphMetrics? fonts, string? cacheDir)
    {
        _store = new BakeStore(cacheDir, host.Log);
        _arts = new ArtCache(_painter, _vectors, _pages, _store, contentDir, host.Log);
        _world = new WorldPass(_painter, _arts, _texts);
        _ui = new UiPass(_painter, _vectors, _world, _texts);
        _atlas = fonts is null ? null : GlyphAtlas.Build(fonts, _pages);
        if (_atlas is null)
        {
            host.Log.Error(NoFontMessage);
            Notice ??= NoFontMessage;
        }
        _ui.Atlas = _atlas;
        _world.Atlas = _atlas;
        _painter.WhiteTexels = _pages.WhiteTexels;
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
        var camera = host.MainCamera;
        _pages.GiveBackAfterLayout();
        ReleaseWhatIsNoLongerShown(host, camera, viewport);
        if (_layOut)
        {
            LayOut(host, camera, viewport);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _painter.BeginFrame(_pages.FirstTexture);
        DrawPasses(host, camera, viewport);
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
        // Late-comers split the batches: the next frame lays everything out again, in drawing order.
        _layOut = _pages.LateImages > 0 && _painter.DrawCalls > DrawCallBudget &&
            host.Time.UnscaledTimePrecise - _laidOutAt > SecondsBetweenLayouts;
    }

    /// <summary>The content was loaded again: what was made of the old drawings and rigs is given back.</summary>
    public void ForgetContent()
    {
        _world?.ForgetRigs();
        // The old drawings' bakes are let go with the pages, and the next frame is laid out afresh.
        _layOut = true;
    }

    public void Dispose()
    {
        _store?.Dispose();
        _pages.Dispose();
    }

    private void DrawPasses(GameHost host, Camera? camera, RectF viewport)
    {
        if (camera is not null && _world is not null)
        {
            _painter.FillRect(viewport.X, viewport.Y, viewport.Width, viewport.Height, _painter.Vertex(camera.backgroundColor with { a = 1f }));
            _pages.Group = AtlasGroup.World;
            _world.Draw(host, camera, viewport);
        }
        _pages.Group = AtlasGroup.Ui;
        _ui?.Draw(host, viewport);
    }

    /// <summary>
    /// Another scene, another camera (a view behind its fade) or another size of window: every bake and
    /// glyph is let go, and what the next frame draws is baked (or read from the store) again, at the
    /// density it needs and laid out in the order it is drawn.
    /// </summary>
    private void ReleaseWhatIsNoLongerShown(GameHost host, Camera? camera, RectF viewport)
    {
        var scene = host.Scenes.activeScene;
        if (scene == _drawnScene && camera == _drawnCamera && viewport.Height == _drawnHeight && !_layOut)
        {
            return;
        }
        _drawnScene = scene;
        _drawnCamera = camera;
        _drawnHeight = viewport.Height;
        _arts?.Release();
        _atlas?.Release();
        _pages.Clear();
        _layOut = true;
    }

    /// <summary>
    /// Walks the frame without drawing it, noting every picture and glyph it needs, then lays them all
    /// out at once: in drawing order, so that the frame goes to the screen in a few batches.
    /// </summary>
    private void LayOut(GameHost host, Camera? camera, RectF viewport)
    {
        _painter.Muted = true;
        SetGathering(true);
        DrawPasses(host, camera, viewport);
        SetGathering(false);
        _painter.Muted = false;
        _arts?.TakeGathered(_gathered);
        _atlas?.TakeGathered(_gathered);
        // Room for what a frame may add later: the next letters typed, a panel, a car.
        _pages.LayOut(_gathered, spareRows: (int)(viewport.Height * SpareWindowHeights));
        _gathered.Clear();
        _layOut = false;
        _laidOutAt = host.Time.UnscaledTimePrecise;
    }

    private void SetGathering(bool gathering)
    {
        if (_arts is not null)
        {
            _arts.Gathering = gathering;
        }
        if (_atlas is not null)
        {
            _atlas.Gathering = gathering;
        }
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
