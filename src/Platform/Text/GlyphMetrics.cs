using System.Text;

namespace Platform.Text;

/// <summary>
/// How wide the game draws text: each code point's glyph, from the first of the game's fonts that has
/// it, and its advance, read from the fonts' tables without rendering anything. The glyph atlas measures
/// and draws with these, so wrapped lines fit where they are drawn; the content check loads them alone,
/// without a window, to refuse text that would not fit.
/// </summary>
public sealed class GlyphMetrics : ITextMeasure
{
    /// <summary>Glyph index of a zero-width character: not drawn, no advance.</summary>
    public const int ZeroWidth = -2;

    /// <summary>Glyph index of a character no font has: not drawn, a space's advance.</summary>
    public const int Missing = -1;

    private readonly short[] _index;
    private readonly float[] _advances;
    private readonly int[] _codepoints;
    private readonly int[] _fontOf;
    private readonly float _missingAdvance;

    private GlyphMetrics(short[] index, float[] advances, int[] codepoints, int[] fontOf, FontSource[] fonts)
    {
        _index = index;
        _advances = advances;
        _codepoints = codepoints;
        _fontOf = fontOf;
        Fonts = fonts;
        var space = index[' '];
        _missingAdvance = space >= 0 ? advances[space] : 0.3f;
    }

    /// <summary>The fonts some glyph comes from, in order of preference.</summary>
    public IReadOnlyList<FontSource> Fonts { get; }

    public int GlyphCount => _advances.Length;

    /// <summary>
    /// Maps every wanted code point to the first of the fonts (the Persian one first, each having passed
    /// its checks) that has it. Null when none of them has any.
    /// </summary>
    public static GlyphMetrics? Load(IReadOnlyList<FontSource> fonts)
    {
        var index = new short[0x10000];
        Array.Fill(index, (short)Missing);
        var codepoints = new List<int>();
        var fontOf = new List<int>();
        var advances = new List<float>();
        var used = new List<FontSource>();
        var wanted = Codepoints();
        foreach (var cp in wanted)
        {
            if (IsZeroWidth(cp))
            {
                index[cp] = ZeroWidth;
            }
        }
        foreach (var font in fonts)
        {
            var map = new FontGlyphMap(font.Bytes);
            var before = codepoints.Count;
            foreach (var cp in wanted)
            {
                var glyph = index[cp] == Missing ? map.GlyphOf(cp) : 0;
                if (glyph == 0)
                {
                    continue;
                }
                index[cp] = (short)codepoints.Count;
                codepoints.Add(cp);
                fontOf.Add(used.Count);
                advances.Add(map.AdvanceOf(glyph));
            }
            if (codepoints.Count > before)
            {
                used.Add(font);
            }
        }
        return codepoints.Count == 0 ? null : new GlyphMetrics(index, [.. advances], [.. codepoints], [.. fontOf], [.. used]);
    }

    /// <summary>The glyph of a code point, or <see cref="Missing"/> / <see cref="ZeroWidth"/>.</summary>
    public int GlyphOf(int codepoint) => (uint)codepoint < (uint)_index.Length ? _index[codepoint] : Missing;

    /// <summary>Advance in ems.</summary>
    public float AdvanceOf(int glyph) => glyph >= 0 ? _advances[glyph] : glyph == ZeroWidth ? 0f : _missingAdvance;

    /// <summary>The code point a glyph stands for.</summary>
    public int CodepointOf(int glyph) => _codepoints[glyph];

    /// <summary>Which of <see cref="Fonts"/> a glyph comes from.</summary>
    public int FontOf(int glyph) => _fontOf[glyph];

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
