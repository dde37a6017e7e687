using System.Text;

namespace Desktop.Text;

/// <summary>
/// One display-order line resolved to atlas glyphs. It is resolved again only when the label hands
/// over a different string, so a label whose text did not change is redrawn from here.
/// </summary>
public sealed class TextRun
{
    private int[] _glyphs = new int[32];

    public string? Source { get; private set; }
    public int Count { get; private set; }
    public float WidthEms { get; private set; }

    public ReadOnlySpan<int> Glyphs => _glyphs.AsSpan(0, Count);

    public void Set(string text, GlyphAtlas atlas)
    {
        if (ReferenceEquals(text, Source))
        {
            return;
        }
        if (_glyphs.Length < text.Length)
        {
            _glyphs = new int[Math.Max(text.Length, _glyphs.Length * 2)];
        }
        var count = 0;
        var width = 0f;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out var used);
            rest = rest[used..];
            var glyph = atlas.GlyphOf(rune.Value);
            _glyphs[count++] = glyph;
            width += atlas.AdvanceOf(glyph);
        }
        Source = text;
        Count = count;
        WidthEms = width;
    }
}
