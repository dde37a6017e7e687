using System.Numerics;
using Platform.Diagnostics;
using Platform.Drawing;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Bakes each drawing into the atlas pages once, at the density it is first shown at with room for the
/// dialogue's zoom (rounded up to one of a few steps, so that a window of about the same size finds the
/// same bakes on disk), and again only when it is shown clearly larger than its bake. A bake kept by the
/// <see cref="BakeStore"/> is read instead of drawn. While the renderer gathers a frame's pictures
/// (<see cref="Gathering"/>) a missing drawing is only noted, to be laid out with the others; later, it is
/// baked at once into a page of late-comers. Everything is let go at once (<see cref="Release"/>) when the
/// scene or the camera changes.
/// </summary>
public sealed unsafe class ArtCache
{
    private const float Headroom = 1f;

    // Shown this much larger than its bake, a drawing looks the same: a walk's stretch rebakes nothing.
    private const float EnlargedAtMost = 1.3f;
    private const float StepsPerDoubling = 16f;
    private const int Margin = 3;

    private readonly Dictionary<Art, BakedArt?> _baked = [];
    private readonly Dictionary<Art, Bake> _gathered = [];
    private readonly Painter _painter;
    private readonly VectorPainter _vectors;
    private readonly AtlasPages _pages;
    private readonly BakeStore _store;
    private readonly string _contentDir;
    private readonly DevLog _log;
    private readonly List<Vector2> _outline = [];
    private Vector2[] _points = new Vector2[64];

    public ArtCache(Painter painter, VectorPainter vectors, AtlasPages pages, BakeStore store, string contentDir, DevLog log)
    {
        _painter = painter;
        _vectors = vectors;
        _pages = pages;
        _store = store;
        _contentDir = contentDir;
        _log = log;
    }

    /// <summary>Drawings baked so far, counting re-bakes and those read from the store.</summary>
    public int Bakes { get; private set; }

    /// <summary>Drawings in the pages now.</summary>
    public int Count => _baked.Count;

    /// <summary>Whether the drawing is in the pages now.</summary>
    public bool Holds(Art art) => _baked.ContainsKey(art);

    /// <summary>While set, a drawing not baked yet is noted for <see cref="TakeGathered"/> and not drawn.</summary>
    public bool Gathering { get; set; }

    /// <summary>
    /// The picture of a drawing shown at <paramref name="screenPixelsPerUnit"/>; null for an empty drawing
    /// or a picture file that cannot be read. A bake in the middle of a frame leaves the screen's
    /// premultiplied blending on again.
    /// </summary>
    public BakedArt? Get(Art art, float screenPixelsPerUnit)
    {
        if (_baked.TryGetValue(art, out var existing) &&
            (existing is null || existing.AtLimit || screenPixelsPerUnit <= existing.PixelsPerUnit * EnlargedAtMost))
        {
            return existing;
        }
        if (art.shapes.Count == 0)
        {
            var picture = LoadPicture(art);
            _baked[art] = picture;
            return picture;
        }
        var bake = Measure(art, Density(screenPixelsPerUnit));
        if (bake is null)
        {
            _baked[art] = null;
            return null;
        }
        if (Gathering)
        {
            if (!_gathered.TryGetValue(art, out var earlier) || earlier.PixelsPerUnit < bake.PixelsPerUnit)
            {
                _gathered[art] = bake;
            }
            return null;
        }
        _pages.PutLate(bake);
        return _baked[art];
    }

    /// <summary>The drawings noted while gathering, to be laid out; they are baked as they are filled.</summary>
    public void TakeGathered(List<IAtlasImage> into)
    {
        foreach (var bake in _gathered.Values)
        {
            into.Add(bake);
        }
        _gathered.Clear();
    }

    /// <summary>Forgets every bake; the pages they are in are cleared by their owner.</summary>
    public void Release()
    {
        _baked.Clear();
        _gathered.Clear();
    }

    /// <summary>The density a drawing shown at this many pixels per unit is baked at.</summary>
    public static float Density(float screenPixelsPerUnit)
    {
        var wanted = MathF.Max(screenPixelsPerUnit, 0.01f) * Headroom;
        return MathF.Pow(2f, MathF.Ceiling(MathF.Log2(wanted) * StepsPerDoubling) / StepsPerDoubling);
    }

    /// <summary>The size and place of a drawing's bake at a density; null for a drawing with no area.</summary>
    private Bake? Measure(Art art, float pixelsPerUnit)
    {
        var bounds = art.Bounds();
        if (bounds.Width <= 0f || bounds.Height <= 0f)
        {
            return null;
        }
        var limit = (AtlasPages.MaxImageSide - 2 * Margin) / MathF.Max(bounds.Width, bounds.Height);
        var atLimit = pixelsPerUnit >= limit;
        pixelsPerUnit = MathF.Max(MathF.Min(pixelsPerUnit, limit), 1f);
        var width = Math.Min((int)MathF.Ceiling(bounds.Width * pixelsPerUnit) + 2 * Margin, AtlasPages.MaxImageSide);
        var height = Math.Min((int)MathF.Ceiling(bounds.Height * pixelsPerUnit) + 2 * Margin, AtlasPages.MaxImageSide);
        var local = new RectF(bounds.X - Margin / pixelsPerUnit, bounds.Y - Margin / pixelsPerUnit,
            width / pixelsPerUnit, height / pixelsPerUnit);
        return new Bake(this, art, local, pixelsPerUnit, atLimit, width, height, _pages.Group, _pages.NextOrder());
    }

    /// <summary>A bake's pixels: read from the store, or drawn and then kept there.</summary>
    private void Fill(Bake bake, Span<byte> into)
    {
        var key = _store.KeyOf(bake.Art, bake.PixelsPerUnit);
        if (!_store.TryRead(key, bake.Width, bake.Height, into))
        {
            Draw(bake.Art, bake.Local, bake.PixelsPerUnit, bake.Width, bake.Height, into);
            _store.Write(key, bake.Width, bake.Height, into);
        }
        Bakes++;
    }

    /// <summary>Draws the shapes into a render target of their own and reads the pixels back.</summary>
    private void Draw(Art art, RectF local, float pixelsPerUnit, int width, int height, Span<byte> into)
    {
        var toPixels = Matrix3x2.CreateTranslation(-local.X, -local.YMax) * Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Straight colours in, premultiplied texels out: RGB blends by source alpha, alpha accumulates.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _painter.BeginBake();
        foreach (var shape in art.shapes)
        {
            DrawShape(shape, toPixels, pixelsPerUnit);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // After the target is let go: a mask's clip comes back on the screen, not on the target.
        _painter.EndBake();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        new ReadOnlySpan<byte>(image.Data, width * height * 4).CopyTo(into);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
    }

    private void DrawShape(ArtShape shape, Matrix3x2 toPixels, float pixelsPerUnit)
    {
        var closed = ShapeOutline.Build(shape, pixelsPerUnit, _outline);
        if (_points.Length < _outline.Count)
        {
            _points = new Vector2[Math.Max(_outline.Count, _points.Length * 2)];
        }
        for (var i = 0; i < _outline.Count; i++)
        {
            _points[i] = Vector2.Transform(_outline[i], toPixels);
        }
        var points = _points.AsSpan(0, _outline.Count);
        var strokeWidth = shape.strokeWidth * pixelsPerUnit;
        if (!closed)
        {
            _vectors.StrokeOpen(points, strokeWidth, shape.stroke.a > 0f ? shape.stroke : shape.fill);
            return;
        }
        var bottom = shape.fillBottom ?? shape.fill;
        if (shape.fill.a > 0f || bottom.a > 0f)
        {
            _vectors.Fill(points, shape.fill, bottom, convex: shape.kind != ShapeKind.Polygon);
        }
        if (shape.stroke.a > 0f && strokeWidth > 0f)
        {
            _vectors.StrokeClosed(points, strokeWidth, shape.stroke);
        }
    }

    private BakedArt? LoadPicture(Art art)
    {
        var path = Path.Combine(_contentDir, art.image);
        if (art.image.Length == 0 || !File.Exists(path))
        {
            _log.Warning($"Picture of {art} not found: {path}");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            _log.Warning($"Picture of {art} cannot be read: {path}");
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var largest = Math.Max(image.Width, image.Height);
        if (largest > AtlasPages.MaxImageSide)
        {
            Raylib.ImageResize(ref image, image.Width * AtlasPages.MaxImageSide / largest, image.Height * AtlasPages.MaxImageSide / largest);
        }
        var picture = new Picture(image, _pages.Group);
        _pages.PutLate(picture);
        Raylib.UnloadImage(image);
        Bakes++;
        var size = Vector2.Abs(art.size);
        var slot = picture.Slot;
        // Pictures come top row first.
        return new BakedArt(slot, new RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y), slot.V1, slot.V0,
            image.Height / MathF.Max(size.Y, 1e-3f), atLimit: true);
    }

    /// <summary>A drawing on its way into a page: measured now, drawn (or read) when it is filled.</summary>
    private sealed class Bake(ArtCache cache, Art art, RectF local, float pixelsPerUnit, bool atLimit, int width, int height,
        AtlasGroup group, int order) : IAtlasImage
    {
        public Art Art => art;
        public RectF Local => local;
        public float PixelsPerUnit => pixelsPerUnit;
        public AtlasGroup Group => group;
        public int Order => order;
        public int Width => width;
        public int Height => height;

        public void Fill(Span<byte> rgba) => cache.Fill(this, rgba);

        // The bake's first row is the drawing's bottom: v grows with the drawing's y.
        public void Placed(AtlasSlot slot) => cache._baked[art] = new BakedArt(slot, local, slot.V0, slot.V1, pixelsPerUnit, atLimit);
    }

    /// <summary>A picture file's pixels, premultiplied, on their way into a page.</summary>
    private sealed class Picture(Raylib_cs.Image image, AtlasGroup group) : IAtlasImage
    {
        public AtlasSlot Slot { get; private set; }
        public AtlasGroup Group => group;
        public int Order => 0;
        public int Width => image.Width;
        public int Height => image.Height;

        public void Fill(Span<byte> rgba) => new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(rgba);

        public void Placed(AtlasSlot slot) => Slot = slot;
    }
}
