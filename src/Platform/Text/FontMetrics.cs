using System.Buffers.Binary;

namespace Platform.Text;

/// <summary>
/// The vertical metrics of a TrueType/OpenType font, read from its 'head' and 'hhea' tables. The
/// rasterizer sizes glyphs by ascent minus descent; fonts differ a lot there, so the atlas sizes each
/// font by its em instead and lines up every font on one baseline.
/// </summary>
public sealed record FontMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Ascent minus descent, in ems.</summary>
    public float HeightInEms => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Reads a font that passed <see cref="FontFile.Problem"/>, which checks these tables and values.</summary>
    public static FontMetrics Read(ReadOnlySpan<byte> file)
    {
        var head = FontFile.Table(file, FontFile.Head);
        var hhea = FontFile.Table(file, FontFile.Hhea);
        return new FontMetrics(
            BinaryPrimitives.ReadUInt16BigEndian(head[18..]),
            BinaryPrimitives.ReadInt16BigEndian(hhea[4..]),
            BinaryPrimitives.ReadInt16BigEndian(hhea[6..]),
            BinaryPrimitives.ReadInt16BigEndian(hhea[8..]));
    }
}
