using System.Numerics;
using System.Text;
using Platform.Diagnostics;
using Platform.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// One texture with every glyph the game draws: Basic Latin, Latin-1, general punctuation, Arabic
/// with the Persian digits, and both Arabic Presentation Forms blocks, rendered at a 96-pixel em
/// (sharp on a 4K window) with mipmaps for small sizes. Each code point comes from the first font
/// that has it, all fonts scaled to the same em and set on one baseline. Measuring and drawing use
/// the same advances, so wrapped lines fit where they are drawn.
/// </summary>
public sealed unsafe class GlyphAtlas : ITextMeasure, IDisposable
{
    public const int EmPixels = 96;

    /// <summary>Glyph index of a zero-width character: not drawn, no advance.</summary>
    public const int ZeroWidth = -2;

    /// <summary>Glyph index of a character no font has: not drawn, a space's advance.</summary>
    public const int Missing = -1;

    // Clear pixels around each glyph, so the smaller mipmap levels do not bleed neighbours in.
    private const int Padding = 8;

    private readonly AtlasGlyph[] _glyphs;

    private GlyphAtlas(Texture2D texture, GlyphMetrics metrics, AtlasGlyph[] glyphs, IReadOnlyList<string> fonts)
    {
        Texture = texture;
        Metrics = metrics;
        _glyphs = glyphs;
        Fonts = fonts;
    }

    public Texture2D Texture { get; }

    /// <summary>The advances the atlas draws with, the ones the content check measures with.</summary>
    public GlyphMetrics Metrics { get; }

    /// <summary>The font files the glyphs came from, in order of preference.</summary>
    public IReadOnlyList<string> Fonts { get; }

    public int GlyphCount => _glyphs.Length;

    /// <summary>
    /// Renders the atlas from the given fonts (the Persian one first), which have passed their checks.
    /// Null, with a message in the log, when none of them can be rendered.
    /// </summary>
    public static GlyphAtlas? Build(IReadOnlyList<FontSource> fonts, DevLog log)
    {
        using var glyphs = FontGlyphs.Load(fonts, log);
        return glyphs is null ? null : Pack(glyphs);
    }

    /// <summary>The glyph of a code point, or <see cref="Missing"/> / <see cref="ZeroWidth"/>.</summary>
    public int GlyphOf(int codepoint) => Metrics.GlyphOf(codepoint);

    public bool Has(int codepoint) => GlyphOf(codepoint) >= 0;

    /// <summary>Advance in ems.</summary>
    public float AdvanceOf(int glyph) => Metrics.AdvanceOf(glyph);

    /// <summary>Width in canvas units of a display-order line at a font size (an em of that many units).</summary>
    public float Measure(string displayText, float fontSize) => Metrics.Measure(displayText, fontSize);

    /// <summary>
    /// Draws glyphs from <paramref name="left"/> on the baseline <paramref name="baseline"/>, an em being
    /// <paramref name="pixelsPerEm"/> pixels. Gives the pen position after the last glyph.
    /// </summary>
    public float Draw(Painter painter, ReadOnlySpan<int> glyphs, float left, float baseline, float pixelsPerEm, RlColor tint)
    {
        var pen = left;
        var id = Texture.Id;
        foreach (var index in glyphs)
        {
            if (index >= 0)
            {
                var g = _glyphs[index];
                if (g.Ink)
                {
                    var x0 = pen + g.Left * pixelsPerEm;
                    var y0 = baseline + g.Top * pixelsPerEm;
                    var x1 = x0 + g.Width * pixelsPerEm;
                    var y1 = y0 + g.Height * pixelsPerEm;
                    painter.TexturedQuad(id, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1),
                        g.U0, g.V0, g.U1, g.V1, tint);
                }
            }
            pen += AdvanceOf(index) * pixelsPerEm;
        }
        return pen;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    private static GlyphAtlas Pack(FontGlyphs loaded)
    {
        var infos = loaded.Picked.ToArray();
        var baselines = loaded.Baselines;
        Rectangle* recs = null;
        Raylib_cs.Image atlas;
        fixed (GlyphInfo* p = infos)
        {
            // Skyline packing: glyphs from fonts of different sizes share rows well.
            atlas = Raylib.GenImageFontAtlas(p, &recs, infos.Length, loaded.Largest, Padding, 1);
        }
        try
        {
            Premultiply(atlas);
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            var glyphs = new AtlasGlyph[infos.Length];
            float w = atlas.Width, h = atlas.Height;
            for (var i = 0; i < infos.Length; i++)
            {
                var r = recs[i];
                var g = infos[i];
                glyphs[i] = new AtlasGlyph(
                    Left: (g.OffsetX - Padding) / (float)EmPixels,
                    Top: (g.OffsetY - baselines[i] - Padding) / EmPixels,
                    Width: (r.Width + 2 * Padding) / EmPixels,
                    Height: (r.Height + 2 * Padding) / EmPixels,
                    U0: (r.X - Padding) / w,
                    V0: (r.Y - Padding) / h,
                    U1: (r.X + r.Width + Padding) / w,
                    V1: (r.Y + r.Height + Padding) / h,
                    Ink: r.Width > 0 && !Rune.IsWhiteSpace(new Rune(g.Value)));
            }
            return new GlyphAtlas(texture, loaded.Metrics(), glyphs, loaded.Used);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
        }
    }

    /// <summary>The atlas is white with coverage in alpha; the screen blends premultiplied, so white becomes coverage.</summary>
    private static void Premultiply(Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            return;
        }
        var pixels = (byte*)atlas.Data;
        var count = atlas.Width * atlas.Height;
        for (var i = 0; i < count; i++)
        {
            pixels[2 * i] = pixels[2 * i + 1];
        }
    }
}
