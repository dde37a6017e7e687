using System.Numerics;
using System.Text;
using Desktop.Drawing;
using Platform.Diagnostics;
using Platform.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Text;

/// <summary>
/// Every glyph the game draws: Basic Latin, Latin-1, general punctuation, Arabic with the Persian digits,
/// and both Arabic Presentation Forms blocks. Each code point comes from the first font that has it. Text
/// is measured from the fonts' own advances, known at once; a glyph is rendered only when it is first
/// drawn, at the size step just above the size it is drawn at (steps a quarter apart, so it is never
/// enlarged and never shrunk much), into the atlas pages the drawings are in, so text goes to the
/// screen in the same batches as the pictures around it. While the renderer gathers a frame's pictures
/// (<see cref="Gathering"/>) a glyph not rendered yet is only noted, to be laid out with them. All
/// fonts are scaled to the same em and set on one baseline.
/// </summary>
public sealed unsafe class GlyphAtlas : ITextMeasure
{
    public const int ZeroWidth = GlyphMetrics.ZeroWidth;
    public const int Missing = GlyphMetrics.Missing;

    // Rendered sizes: 12 pixels to the em and up, each a quarter larger than the one before.
    private const float SmallestEm = 12f;
    private const float Step = 1.25f;
    private const int Steps = 17;

    private readonly (FontSource Source, FontMetrics Metrics)[] _fonts;
    private readonly AtlasPages _pages;
    // Each group its own glyphs, at every size step: a glyph the world shares with a layout would split the batches of one.
    private readonly AtlasGlyph[]?[] _rendered = new AtlasGlyph[Steps * 2][];
    private readonly List<int> _wanted = [];
    private readonly List<(int Glyph, int Slot, int Order)> _gathered = [];

    private GlyphAtlas(GlyphMetrics metrics, AtlasPages pages)
    {
        Metrics = metrics;
        _pages = pages;
        _fonts = new (FontSource, FontMetrics)[metrics.Fonts.Count];
        var paths = new string[_fonts.Length];
        for (var i = 0; i < _fonts.Length; i++)
        {
            var font = metrics.Fonts[i];
            _fonts[i] = (font, FontMetrics.Read(font.Bytes));
            paths[i] = font.Path;
        }
        Fonts = paths;
    }

    /// <summary>The advances the atlas draws with, the ones the content check measures with.</summary>
    public GlyphMetrics Metrics { get; }

    /// <summary>The font files the glyphs come from, in order of preference.</summary>
    public IReadOnlyList<string> Fonts { get; }

    public int GlyphCount => Metrics.GlyphCount;

    /// <summary>Glyph pictures rendered so far, counting each size.</summary>
    public int Rendered { get; private set; }

    /// <summary>While set, a glyph not rendered yet is noted for <see cref="TakeGathered"/> and not drawn.</summary>
    public bool Gathering { get; set; }

    /// <summary>The atlas of the fonts the host measures text with (the Persian one first, each having passed its checks).</summary>
    public static GlyphAtlas Build(GlyphMetrics fonts, AtlasPages pages) => new(fonts, pages);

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
        var rendered = Render(glyphs, StepOf(pixelsPerEm));
        var pen = left;
        foreach (var index in glyphs)
        {
            if (index >= 0)
            {
                var g = rendered[index];
                if (g.Ink)
                {
                    var x0 = pen + g.Left * pixelsPerEm;
                    var y0 = baseline + g.Top * pixelsPerEm;
                    var x1 = x0 + g.Width * pixelsPerEm;
                    var y1 = y0 + g.Height * pixelsPerEm;
                    painter.TexturedQuad(g.Texture, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1),
                        g.U0, g.V0, g.U1, g.V1, tint);
                }
            }
            pen += AdvanceOf(index) * pixelsPerEm;
        }
        return pen;
    }

    /// <summary>Renders the glyphs noted while gathering, to be laid out in the order they were asked for.</summary>
    public void TakeGathered(List<IAtlasImage> into)
    {
        _gathered.Sort(static (a, b) => (a.Slot, a.Glyph).CompareTo((b.Slot, b.Glyph)));
        var i = 0;
        while (i < _gathered.Count)
        {
            var slot = _gathered[i].Slot;
            var font = Metrics.FontOf(_gathered[i].Glyph);
            var orders = new List<int>();
            _wanted.Clear();
            for (; i < _gathered.Count && _gathered[i].Slot == slot && Metrics.FontOf(_gathered[i].Glyph) == font; i++)
            {
                if (_wanted.Count == 0 || _wanted[^1] != _gathered[i].Glyph)
                {
                    _wanted.Add(_gathered[i].Glyph);
                    orders.Add(_gathered[i].Order);
                }
            }
            RenderFrom(font, slot, _rendered[slot]!, orders, into);
        }
        _gathered.Clear();
    }

    /// <summary>Forgets every rendered glyph: the pages they were in have been cleared.</summary>
    public void Release()
    {
        Array.Clear(_rendered);
        _gathered.Clear();
    }

    private static int StepOf(float pixelsPerEm) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Log(MathF.Max(pixelsPerEm, 1f) / SmallestEm, Step) - 1e-3f), 0, Steps - 1);

    /// <summary>The glyphs of a size step, the ones asked for rendered first if they are not yet (or noted, while gathering).</summary>
    private AtlasGlyph[] Render(ReadOnlySpan<int> glyphs, int step)
    {
        var slot = (int)_pages.Group * Steps + step;
        var rendered = _rendered[slot] ??= new AtlasGlyph[Metrics.GlyphCount];
        for (var font = 0; font < _fonts.Length; font++)
        {
            _wanted.Clear();
            foreach (var g in glyphs)
            {
                if (g >= 0 && Metrics.FontOf(g) == font && !rendered[g].Ready && !_wanted.Contains(g))
                {
                    _wanted.Add(g);
                }
            }
            if (_wanted.Count == 0)
            {
                continue;
            }
            if (Gathering)
            {
                foreach (var g in _wanted)
                {
                    _gathered.Add((g, slot, _pages.NextOrder()));
                }
                continue;
            }
            RenderFrom(font, slot, rendered, orders: null, into: null);
        }
        return rendered;
    }

    /// <summary>
    /// Renders the wanted glyphs of one font at a size step of a group: into the late-comers' page at once, or, with
    /// a list to go into, as images to be laid out.
    /// </summary>
    private void RenderFrom(int font, int slot, AtlasGlyph[] rendered, List<int>? orders, List<IAtlasImage>? into)
    {
        var (source, metrics) = _fonts[font];
        var em = SmallestEm * MathF.Pow(Step, slot % Steps);
        var group = (AtlasGroup)(slot / Steps);
        // The rasterizer's size is ascent minus descent; this size makes the em that many pixels.
        var loadSize = Math.Max(1, (int)MathF.Round(em * metrics.HeightInEms));
        var pixelsPerEm = loadSize / metrics.HeightInEms;
        var baseline = metrics.Ascender * loadSize / (float)(metrics.Ascender - metrics.Descender);
        var codes = new int[_wanted.Count];
        for (var i = 0; i < codes.Length; i++)
        {
            codes[i] = Metrics.CodepointOf(_wanted[i]);
        }
        GlyphInfo* infos;
        // The rasterizer warns about every glyph taller than the line; tall marks are expected here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = source.Bytes)
        fixed (int* cps = codes)
        {
            infos = Raylib.LoadFontData(data, source.Bytes.Length, loadSize, cps, codes.Length, FontType.Default);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            for (var i = 0; i < codes.Length; i++)
            {
                var info = infos is null ? default : infos[i];
                var glyph = new RenderedGlyph(rendered, _wanted[i], info, pixelsPerEm, baseline, group, orders?[i] ?? 0);
                Rendered++;
                if (glyph.Width == 0)
                {
                    glyph.Placed(default);
                }
                else if (into is not null)
                {
                    into.Add(glyph);
                }
                else
                {
                    _pages.PutLate(glyph);
                }
            }
        }
        finally
        {
            if (infos is not null)
            {
                Raylib.UnloadFontData(infos, codes.Length);
            }
        }
    }

    /// <summary>
    /// A glyph's coverage, copied out of the rasterizer as premultiplied white, on its way into a page (whose
    /// clear border keeps its edges soft); no ink (a space, or nothing rendered) is placed nowhere.
    /// </summary>
    private sealed class RenderedGlyph : IAtlasImage
    {
        private readonly AtlasGlyph[] _into;
        private readonly int _glyph;
        private readonly byte[] _coverage = [];
        private readonly float _left;
        private readonly float _top;
        private readonly float _pixelsPerEm;

        public RenderedGlyph(AtlasGlyph[] into, int glyph, GlyphInfo info, float pixelsPerEm, float baseline, AtlasGroup group, int order)
        {
            _into = into;
            _glyph = glyph;
            _pixelsPerEm = pixelsPerEm;
            Group = group;
            Order = order;
            var image = info.Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0 || Rune.IsWhiteSpace(new Rune(info.Value)))
            {
                return;
            }
            _coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
            Width = image.Width;
            Height = image.Height;
            _left = info.OffsetX / pixelsPerEm;
            _top = (info.OffsetY - baseline) / pixelsPerEm;
        }

        public AtlasGroup Group { get; }
        public int Order { get; }
        public int Width { get; }
        public int Height { get; }

        public void Fill(Span<byte> rgba)
        {
            for (var i = 0; i < _coverage.Length; i++)
            {
                var c = _coverage[i];
                rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = rgba[4 * i + 3] = c;
            }
        }

        public void Placed(AtlasSlot slot) => _into[_glyph] = Width == 0
            ? new AtlasGlyph(0, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, Ink: false, Ready: true)
            : new AtlasGlyph(slot.Texture, _left, _top, Width / _pixelsPerEm, Height / _pixelsPerEm,
                slot.U0, slot.V0, slot.U1, slot.V1, Ink: true, Ready: true);
    }
}
