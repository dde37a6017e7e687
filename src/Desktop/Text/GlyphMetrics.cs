using System.Text;
using Platform.Diagnostics;
using Platform.Text;

namespace Desktop;

/// <summary>
/// How wide the game draws text: each code point's glyph, from the first of the game's fonts that has
/// it, and its advance. The glyph atlas measures and draws with these, so wrapped lines fit where they
/// are drawn; the content check loads them alone, without a window, to refuse text that would not fit.
/// </summary>
public sealed class GlyphMetrics : ITextMeasure
{
    private readonly short[] _index;
    private readonly float[] _advances;
    private readonly float _missingAdvance;

    internal GlyphMetrics(short[] index, float[] advances)
    {
        _index = index;
        _advances = advances;
        var space = index[' '];
        _missingAdvance = space >= 0 ? advances[space] : 0.3f;
    }

    /// <summary>The fonts' advances alone (no texture, no window); null, with a message in the log, when no font can be read.</summary>
    public static GlyphMetrics? Load(IReadOnlyList<FontSource> fonts, DevLog log)
    {
        using var glyphs = FontGlyphs.Load(fonts, log);
        return glyphs?.Metrics();
    }

    /// <summary>The glyph of a code point, or <see cref="GlyphAtlas.Missing"/> / <see cref="GlyphAtlas.ZeroWidth"/>.</summary>
    public int GlyphOf(int codepoint) => (uint)codepoint < (uint)_index.Length ? _index[codepoint] : GlyphAtlas.Missing;

    /// <summary>Advance in ems.</summary>
    public float AdvanceOf(int glyph) => glyph >= 0 ? _advances[glyph] : glyph == GlyphAtlas.ZeroWidth ? 0f : _missingAdvance;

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
}
