using System.Numerics;
using Platform.Diagnostics;
using Platform.Drawing;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Bakes each drawing once into a mipmapped texture, at twice the pixel density it is shown at (the
/// supersampling and the filtering smooth its edges), and bakes it again only when it is shown much
/// larger than its bake: a window that grew a lot, or a zoom.
/// </summary>
public sealed class ArtCache : IDisposable
{
    private const float Supersample = 2f;
    private const float Headroom = 1.25f;
    private const float RebakeBelow = 0.7f;
    private const int MaxSide = 4096;
    private const int Margin = 3;

    private readonly Dictionary<Art, BakedArt?> _baked = [];
    private readonly Painter _painter;
    private readonly VectorPainter _vectors;
    private readonly string _contentDir;
    private readonly DevLog _log;
    private readonly List<Vector2> _outline = [];
    private Vector2[] _pixels = new Vector2[64];

    public ArtCache(Painter painter, VectorPainter vectors, string contentDir, DevLog log)
    {
        _painter = painter;
        _vectors = vectors;
        _contentDir = contentDir;
        _log = log;
    }

    /// <summary>Drawings baked so far, counting re-bakes.</summary>
    public int Bakes { get; private set; }

    /// <summary>
    /// The texture of a drawing shown at <paramref name="screenPixelsPerUnit"/>; null for an empty drawing
    /// or a picture file that cannot be read. A bake in the middle of a frame leaves the screen's
    /// premultiplied blending on again.
    /// </summary>
    public BakedArt? Get(Art art, float screenPixelsPerUnit)
    {
        var wanted = screenPixelsPerUnit * Supersample;
        if (_baked.TryGetValue(art, out var existing))
        {
            if (existing is null || existing.AtLimit || art.shapes.Count == 0 || existing.PixelsPerUnit >= wanted * RebakeBelow)
            {
                return existing;
            }
            Raylib.UnloadTexture(existing.Texture);
        }
        var made = art.shapes.Count > 0 ? Bake(art, wanted * Headroom) : LoadPicture(art);
        _baked[art] = made;
        return made;
    }

    /// <summary>Every bake is given back; drawings are baked again when they are next drawn (the content was loaded again).</summary>
    public void Clear() => Dispose();

    public void Dispose()
    {
        foreach (var baked in _baked.Values)
        {
            if (baked is not null)
            {
                Raylib.UnloadTexture(baked.Texture);
            }
        }
        _baked.Clear();
    }

    private BakedArt? Bake(Art art, float pixelsPerUnit)
    {
        var bounds = art.Bounds();
        if (bounds.Width <= 0f || bounds.Height <= 0f)
        {
            return null;
        }
        var limit = (MaxSide - 2 * Margin) / MathF.Max(bounds.Width, bounds.Height);
        var atLimit = pixelsPerUnit >= limit;
        pixelsPerUnit = MathF.Max(MathF.Min(pixelsPerUnit, limit), 1f);
        var width = (int)MathF.Ceiling(bounds.Width * pixelsPerUnit) + 2 * Margin;
        var height = (int)MathF.Ceiling(bounds.Height * pixelsPerUnit) + 2 * Margin;
        var local = new RectF(bounds.X - Margin / pixelsPerUnit, bounds.Y - Margin / pixelsPerUnit,
            width / pixelsPerUnit, height / pixelsPerUnit);
        var toPixels = Matrix3x2.CreateTranslation(-local.X, -local.YMax) * Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit);

        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Straight colours in, premultiplied texels out: RGB blends by source alpha, alpha accumulates.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _painter.Premultiply = false;
        _painter.Interrupted();
        foreach (var shape in art.shapes)
        {
            DrawShape(shape, toPixels, pixelsPerUnit);
        }
        Rlgl.DrawRenderBatchActive();
        _painter.Premultiply = true;
        _painter.Interrupted();
        Raylib.EndTextureMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.UnloadRenderTexture(target with { Texture = default });

        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Bakes++;
        // Render targets come out bottom row first: v grows with the drawing's y.
        return new BakedArt(texture, local, 0f, 1f, pixelsPerUnit, atLimit);
    }

    private void DrawShape(ArtShape shape, Matrix3x2 toPixels, float pixelsPerUnit)
    {
        var closed = ShapeOutline.Build(shape, pixelsPerUnit, _outline);
        if (_pixels.Length < _outline.Count)
        {
            _pixels = new Vector2[Math.Max(_outline.Count, _pixels.Length * 2)];
        }
        for (var i = 0; i < _outline.Count; i++)
        {
            _pixels[i] = Vector2.Transform(_outline[i], toPixels);
        }
        var pixels = _pixels.AsSpan(0, _outline.Count);
        var strokeWidth = shape.strokeWidth * pixelsPerUnit;
        if (!closed)
        {
            _vectors.StrokeOpen(pixels, strokeWidth, shape.stroke.a > 0f ? shape.stroke : shape.fill);
            return;
        }
        var bottom = shape.fillBottom ?? shape.fill;
        if (shape.fill.a > 0f || bottom.a > 0f)
        {
            _vectors.Fill(pixels, shape.fill, bottom, convex: shape.kind != ShapeKind.Polygon);
        }
        if (shape.stroke.a > 0f && strokeWidth > 0f)
        {
            _vectors.StrokeClosed(pixels, strokeWidth, shape.stroke);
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
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var size = Vector2.Abs(art.size);
        // Pictures come top row first.
        return new BakedArt(texture, new RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y), 1f, 0f,
            texture.Height / MathF.Max(size.Y, 1e-3f), atLimit: true);
    }
}
