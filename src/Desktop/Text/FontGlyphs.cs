using Platform.Diagnostics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The game's fonts read by the rasterizer, not yet packed: for each code point the atlas holds, the
/// glyph of the first font that has it, every font scaled to one em. Reading needs no window, so the
/// content check measures with these too. The rasterizer's glyph data is freed with this object.
/// </summary>
internal sealed unsafe class FontGlyphs : IDisposable
{
    private readonly List<(IntPtr Glyphs, int Count)> _loaded = [];

    private FontGlyphs()
    {
        Array.Fill(Index, (short)GlyphAtlas.Missing);
    }

    /// <summary>Code point to its glyph in <see cref="Picked"/>, or <see cref="GlyphAtlas.Missing"/> / <see cref="GlyphAtlas.ZeroWidth"/>.</summary>
    public short[] Index { get; } = new short[0x10000];

    public List<GlyphInfo> Picked { get; } = [];

    /// <summary>Each picked glyph's baseline from its font's top, in pixels of the load size.</summary>
    public List<float> Baselines { get; } = [];

    /// <summary>The font files the glyphs came from, in order of preference.</summary>
    public List<string> Used { get; } = [];

    /// <summary>The largest load size, in pixels: the atlas's row height.</summary>
    public int Largest { get; private set; } = GlyphAtlas.EmPixels;

    /// <summary>The fonts' glyphs (the Persian font first); null, with a message in the log, when none can be rendered.</summary>
    public static FontGlyphs? Load(IReadOnlyList<FontSource> fonts, DevLog log)
    {
        var loaded = new FontGlyphs();
        try
        {
            loaded.Read(fonts, log);
        }
        catch
        {
            loaded.Dispose();
            throw;
        }
        if (loaded.Picked.Count > 0)
        {
            return loaded;
        }
        loaded.Dispose();
        return null;
    }

    /// <summary>The advances, in ems, of what was picked.</summary>
    public GlyphMetrics Metrics()
    {
        var advances = new float[Picked.Count];
        for (var i = 0; i < advances.Length; i++)
        {
            advances[i] = Picked[i].AdvanceX / (float)GlyphAtlas.EmPixels;
        }
        return new GlyphMetrics(Index, advances);
    }

    public void Dispose()
    {
        foreach (var (glyphs, count) in _loaded)
        {
            Raylib.UnloadFontData((GlyphInfo*)glyphs, count);
        }
        _loaded.Clear();
    }

    private void Read(IReadOnlyList<FontSource> fonts, DevLog log)
    {
        var wanted = Codepoints();
        foreach (var cp in wanted)
        {
            if (IsZeroWidth(cp))
            {
                Index[cp] = GlyphAtlas.ZeroWidth;
            }
        }
        foreach (var font in fonts)
        {
            var missing = new List<int>();
            foreach (var cp in wanted)
            {
                if (Index[cp] == GlyphAtlas.Missing)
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
            var loadSize = (int)MathF.Round(GlyphAtlas.EmPixels * metrics.HeightInEms);
            var baseline = metrics.Ascender * loadSize / (float)(metrics.Ascender - metrics.Descender);
            Largest = Math.Max(Largest, loadSize);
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
            _loaded.Add(((IntPtr)glyphs, codes.Length));
            var before = Picked.Count;
            for (var i = 0; i < codes.Length; i++)
            {
                var g = glyphs[i];
                // A code point the font lacks comes back with no image and no advance.
                if (g.Image.Width == 0 && g.AdvanceX == 0)
                {
                    continue;
                }
                Index[codes[i]] = (short)Picked.Count;
                Picked.Add(g);
                Baselines.Add(baseline);
            }
            if (Picked.Count > before)
            {
                Used.Add(font.Path);
            }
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
