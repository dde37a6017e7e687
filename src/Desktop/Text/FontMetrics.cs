using System.Buffers.Binary;

namespace Desktop;

/// <summary>
/// The vertical metrics of a TrueType/OpenType font, read from its 'head' and 'hhea' tables. The
/// rasterizer sizes glyphs by ascent minus descent; fonts differ a lot there, so the atlas sizes each
/// font by its em instead and lines up every font on one baseline.
/// </summary>
public sealed record FontMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Ascent minus descent, in ems.</summary>
    public float HeightInEms => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Reads a .ttf or .otf file; null when the bytes are not a single font (collections are not).</summary>
    public static FontMetrics? Read(ReadOnlySpan<byte> file)
    {
        var head = FindTable(file, 0x68656164);
        var hhea = FindTable(file, 0x68686561);
        if (head < 0 || hhea < 0 || head + 20 > file.Length || hhea + 10 > file.Length)
        {
            return null;
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(file[(head + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 6)..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 8)..]);
        if (unitsPerEm == 0 || ascender <= descender)
        {
            return null;
        }
        return new FontMetrics(unitsPerEm, ascender, descender, lineGap);
    }

    private static int FindTable(ReadOnlySpan<byte> file, uint tag)
    {
        if (file.Length < 12)
        {
            return -1;
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > file.Length)
            {
                return -1;
            }
            if (BinaryPrimitives.ReadUInt32BigEndian(file[record..]) == tag)
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
                return offset < (uint)file.Length ? (int)offset : -1;
            }
        }
        return -1;
    }
}
