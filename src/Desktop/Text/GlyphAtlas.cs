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

    /// <summary>Distance between baselines, and from a line's top to its baseline, in ems.</summary>
    public const float LineHeightEms = 1.6f;
    public const float BaselineEms = 1.12f;

    /// <summary>Glyph index of a zero-width character: not drawn, no advance.</summary>
    public const int ZeroWidth = -2;

    /// <summary>Glyph index of a character no font has: not drawn, a space's advance.</summary>
    public const int Missing = -1;

    // Clear pixels around each glyph, so the smaller mipmap levels do not bleed neighbours in.
    private const int Padding = 8;

    private readonly short[] _index;
    private readonly AtlasGlyph[] _glyphs;
    private readonly float _missingAdvance;

    private GlyphAtlas(Texture2D texture, short[] index, AtlasGlyph[] glyphs, IReadOnlyList<string> fonts)
    {
        Texture = texture;
        _index = index;
        _glyphs = glyphs;
        Fonts = fonts;
        var space = index[' '];
        _missingAdvance = space >= 0 ? glyphs[space].Advance : 0.3f;
    }

    public Texture2D Texture { get; }

    /// <summary>The font files the glyphs came from, in order of preference.</summary>
    public IReadOnlyList<string> Fonts { get; }

    public int GlyphCount => _glyphs.Length;

    /// <summary>
    /// Renders the atlas from the given fonts (the Persian one first), which have passed their checks.
    /// Null, with a message in the log, when none of them can be rendered.
    /// </summary>
    public static GlyphAtlas? Build(IReadOnlyList<FontSource> fonts, DevLog log)
    {
        var wanted = Codepoints();
        var index = new short[0x10000];
        Array.Fill(index, (short)Missing);
        foreach (var cp in wanted)
        {
            if (IsZeroWidth(cp))
            {
                index[cp] = ZeroWidth;
            }
        }

        var loaded = new List<(IntPtr Glyphs, int Count)>();
        var picked = new List<GlyphInfo>();
        var baselines = new List<float>();
        var used = new List<string>();
        var largest = EmPixels;
        try
        {
            foreach (var font in fonts)
            {
                var missing = new List<int>();
                foreach (var cp in wanted)
                {
                    if (index[cp] == Missing)
                    {
                        missing.Add(cp);
                    }
                }
                if (missing.Count == 0)
                {
                    break;
                }
                var bytes = font.Bytes;
                var metrics = FontMetrics.Read(bytes);
                // The rasterizer's size is ascent minus descent; this size makes the em 96 pixels.
                var loadSize = (int)MathF.Round(EmPixels * metrics.HeightInEms);
                var baseline = metrics.Ascender * loadSize / (float)(metrics.Ascender - metrics.Descender);
                largest = Math.Max(largest, loadSize);
                var codes = missing.ToArray();
                GlyphInfo* glyphs;
                // The rasterizer warns about every glyph taller than the line; tall marks are expected here.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                fixed (byte* data = bytes)
                fixed (int* cps = codes)
                {
                    glyphs = Raylib.LoadFontData(data, bytes.Length, loadSize, cps, codes.Length, FontType.Default);
                }
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                if (glyphs is null)
                {
                    log.Warning($"Font cannot be rendered: {font.Path}");
                    continue;
                }
                loaded.Add(((IntPtr)glyphs, codes.Length));
                var before = picked.Count;
                for (var i = 0; i < codes.Length; i++)
                {
                    var g = glyphs[i];
                    // A code point the font lacks comes back with no image and no advance.
                    if (g.Image.Width == 0 && g.AdvanceX == 0)
                    {
                        continue;
                    }
                    index[codes[i]] = (short)picked.Count;
                    picked.Add(g);
                    baselines.Add(baseline);
                }
                if (picked.Count > before)
                {
                    used.Add(font.Path);
                }
            }
            if (picked.Count == 0)
            {
                return null;
            }
            return Pack(picked, baselines, index, largest, used);
        }
        finally
        {
            foreach (var (glyphs, count) in loaded)
            {
                Raylib.UnloadFontData((GlyphInfo*)glyphs, count);
            }
        }
    }

    /// <summary>The glyph of a code point, or <see cref="Missing"/> / <see cref="ZeroWidth"/>.</summary>
    public int GlyphOf(int codepoint) => (uint)codepoint < (uint)_index.Length ? _index[codepoint] : Missing;

    public bool Has(int codepoint) => GlyphOf(codepoint) >= 0;

    /// <summary>Advance in ems.</summary>
    public float AdvanceOf(int glyph) => glyph >= 0 ? _glyphs[glyph].Advance : glyph == ZeroWidth ? 0f : _missingAdvance;

    /// <summary>Width in canvas units of a display-order line at a font size (an em of that many units).</summary>
    public float Measure(string displayText, float fontSize) => MeasureEms(displayText) * fontSize;

    public float MeasureEms(ReadOnlySpan<char> text)
    {
        var width = 0f;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[used..];
            width += AdvanceOf(GlyphOf(rune.Value));
        }
        return width;
    }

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

    private static GlyphAtlas Pack(List<GlyphInfo> picked, List<float> baselines, short[] index, int largest, List<string> used)
    {
        var infos = picked.ToArray();
        Rectangle* recs = null;
        Raylib_cs.Image atlas;
        fixed (GlyphInfo* p = infos)
        {
            // Skyline packing: glyphs from fonts of different sizes share rows well.
            atlas = Raylib.GenImageFontAtlas(p, &recs, infos.Length, largest, Padding, 1);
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
                    Advance: g.AdvanceX / (float)EmPixels,
                    U0: (r.X - Padding) / w,
                    V0: (r.Y - Padding) / h,
                    U1: (r.X + r.Width + Padding) / w,
                    V1: (r.Y + r.Height + Padding) / h,
                    Ink: r.Width > 0 && !Rune.IsWhiteSpace(new Rune(g.Value)));
            }
            return new GlyphAtlas(texture, index, glyphs, used);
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

    private static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x0020, 0x007E);
        AddRange(list, 0x00A0, 0x00FF);
        AddRange(list, 0x2000, 0x206F);
        AddRange(list, 0x0600, 0x06FF);
        AddRange(list, 0xFB50, 0xFDFF);
        AddRange(list, 0xFE70, 0xFEFF);
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var cp = first; cp <= last; cp++)
        {
            list.Add(cp);
        }
    }

    /// <summary>Joiners, direction marks and the byte-order mark steer shaping and order; they have no ink.</summary>
    private static bool IsZeroWidth(int cp) =>
        cp is >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x2069 or 0xFEFF or 0x061C or 0x00AD;
}
