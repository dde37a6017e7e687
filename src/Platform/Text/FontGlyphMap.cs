using System.Buffers.Binary;

namespace Platform.Text;

/// <summary>
/// A checked font's characters and advances, read from its 'cmap', 'hhea' and 'hmtx' tables without
/// rendering anything: text is measured from these at once, and glyphs are rendered only when drawn.
/// The character map is the one the rasterizer picks (the last Unicode table listed), read in the
/// formats it reads.
/// </summary>
public sealed class FontGlyphMap
{
    private const int LayoutEm = 96;

    private readonly byte[] _file;
    private readonly int _cmap;
    private readonly int _subtable;
    private readonly float _scale;
    private readonly int _longMetrics;
    private readonly int _hmtx;

    /// <summary>Reads a font that passed <see cref="FontFile.Problem"/>, which checks every table used here.</summary>
    public FontGlyphMap(byte[] file)
    {
        _file = file;
        var span = file.AsSpan();
        _cmap = FontFile.Locate(span, FontFile.Cmap).Offset;
        _hmtx = FontFile.Locate(span, FontFile.Hmtx).Offset;
        // The rasterizer's size is ascent minus descent, made so that the em is LayoutEm pixels.
        var metrics = FontMetrics.Read(span);
        var loadSize = (int)MathF.Round(LayoutEm * metrics.HeightInEms);
        _scale = loadSize / (float)(metrics.Ascender - metrics.Descender);
        _longMetrics = BinaryPrimitives.ReadUInt16BigEndian(FontFile.Table(span, FontFile.Hhea)[34..]);
        var cmap = FontFile.Table(span, FontFile.Cmap);
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        _subtable = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap[(4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                _subtable = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            }
        }
    }

    /// <summary>The font's glyph for a code point; 0 when it has none.</summary>
    public int GlyphOf(int codepoint)
    {
        if (_subtable < 0)
        {
            return 0;
        }
        var table = _file.AsSpan(_cmap + _subtable);
        return BinaryPrimitives.ReadUInt16BigEndian(table) switch
        {
            0 => codepoint is >= 0 and < 256 ? table[6 + codepoint] : 0,
            4 => SegmentGlyph(table, codepoint),
            6 => TrimmedGlyph(table, codepoint),
            12 => GroupGlyph(table, codepoint, constant: false),
            13 => GroupGlyph(table, codepoint, constant: true),
            _ => 0,
        };
    }

    /// <summary>
    /// How far the pen moves after the glyph, in ems: in whole pixels of a 96-pixel em, exactly as the
    /// rasterizer gives it at that size, which is what the game's text was laid out and fitted with.
    /// </summary>
    public float AdvanceOf(int glyph)
    {
        var entry = Math.Min(glyph, _longMetrics - 1);
        var units = BinaryPrimitives.ReadUInt16BigEndian(_file.AsSpan(_hmtx + entry * 4));
        return (int)(units * _scale) / (float)LayoutEm;
    }

    private static int SegmentGlyph(ReadOnlySpan<byte> table, int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        for (var i = 0; i < segments; i++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(table[(14 + i * 2)..]);
            if (codepoint > end)
            {
                continue;
            }
            var start = BinaryPrimitives.ReadUInt16BigEndian(table[(16 + segments * 2 + i * 2)..]);
            if (codepoint < start)
            {
                return 0;
            }
            var delta = BinaryPrimitives.ReadInt16BigEndian(table[(16 + segments * 4 + i * 2)..]);
            var rangeAt = 16 + segments * 6 + i * 2;
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[rangeAt..]);
            if (rangeOffset == 0)
            {
                return (codepoint + delta) & 0xFFFF;
            }
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeAt + rangeOffset + (codepoint - start) * 2)..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int TrimmedGlyph(ReadOnlySpan<byte> table, int codepoint)
    {
        var first = BinaryPrimitives.ReadUInt16BigEndian(table[6..]);
        var count = BinaryPrimitives.ReadUInt16BigEndian(table[8..]);
        return codepoint >= first && codepoint < first + count
            ? BinaryPrimitives.ReadUInt16BigEndian(table[(10 + (codepoint - first) * 2)..])
            : 0;
    }

    private static int GroupGlyph(ReadOnlySpan<byte> table, int codepoint, bool constant)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (var i = 0; i < groups; i++)
        {
            var group = table[(16 + i * 12)..];
            var start = BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            if ((uint)codepoint >= start && (uint)codepoint <= end)
            {
                var first = (int)BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                return constant ? first : first + (int)((uint)codepoint - start);
            }
        }
        return 0;
    }
}
