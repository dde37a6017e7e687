/*
 * Tests that FontFile.Problem accepts intact fonts and names the fault in damaged ones. Each
 * damaged case starts from a fresh copy of one installed font, and Damage cuts it short, replaces
 * it or overwrites a few bytes at a position found through the font's own table directory. Record
 * finds a table's directory entry, Offset follows it to the table's data, and UnicodeMap goes one
 * level deeper into 'cmap'. All numbers in the font are big-endian, so reads and writes go through
 * BinaryPrimitives.
 */
using System.Buffers.Binary;
using System.Text;
using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>Damaged copies of a real font, made in the test: each is refused with what is wrong, before any native code reads it.</summary>
public class FontFileTests
{
    /// <summary>
    /// Read once and shared by the cases, so it must stay unmodified; First throws when the font is
    /// not installed under this folder.
    /// </summary>
    private static readonly byte[] Good = File.ReadAllBytes(
        Directory.EnumerateFiles("/usr/share/fonts", "DejaVuSans.ttf", SearchOption.AllDirectories).First());

    /// <summary>
    /// Pairs a damage name, which must match a case label in Damage, with the text the reported
    /// problem must end in.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "cut after 120 KB", "lies past the end of the file (truncated?)" },
        { "cut inside the table directory", "its table directory is cut off" },
        { "12 bytes", "its table directory is cut off" },
        { "text", "not a TrueType or OpenType font" },
        { "a collection", "a font collection (.ttc); only single fonts are read" },
        { "no 'hmtx'", "it has no 'hmtx' table" },
        { "'head' overwritten", "its 'head' table is damaged" },
        { "no glyphs in 'maxp'", "its 'maxp' table is damaged" },
        { "more long metrics than 'hmtx' holds", "its horizontal metrics ('hhea', 'hmtx') are damaged" },
        { "an outline past 'glyf'", "its glyph index ('loca') points outside the outlines" },
        { "no outlines", "it has no glyph outlines ('glyf' or 'CFF ')" },
        { "a character map past 'cmap'", "its character map ('cmap') is damaged" },
        { "a segment past its character map", "its character map ('cmap') is damaged" },
    };

    [Fact]
    public void EveryInstalledFontPasses()
    {
        // The pattern takes .ttf and .otf files but not .ttc collections, which the check refuses
        // by design.
        foreach (var path in Directory.EnumerateFiles("/usr/share/fonts", "*.?tf", SearchOption.AllDirectories))
        {
            Assert.True(FontFile.Problem(File.ReadAllBytes(path)) is null, $"{path}: {FontFile.Problem(File.ReadAllBytes(path))}");
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFontIsRefusedWithWhatIsWrong(string damage, string problem)
    {
        // Only the end is compared, so a message may begin with details such as a table's name; a
        // null result, meaning no problem found, fails too.
        Assert.EndsWith(problem, FontFile.Problem(Damage(damage)));
    }

    private static byte[] Damage(string damage)
    {
        var font = Good.ToArray();
        switch (damage)
        {
            case "cut after 120 KB":
                // At 122,880 bytes the table directory at the start is whole, but a table it lists
                // reaches beyond the cut.
                return font[..(120 * 1024)];
            case "cut inside the table directory":
                // The header takes 12 bytes and each record 16, so 40 bytes hold one whole record
                // and 12 bytes of the second.
                return font[..40];
            case "12 bytes":
                return font[..12];
            case "text":
                return Encoding.UTF8.GetBytes("<html>404 Not Found</html>");
            case "a collection":
                Encoding.ASCII.GetBytes("ttcf").CopyTo(font, 0);
                break;
            case "no 'hmtx'":
                // Renames the tag in the directory only; the table's data stays, but a lookup by
                // tag no longer finds it.
                Encoding.ASCII.GetBytes("xxxx").CopyTo(font, Record(font, FontFile.Hmtx));
                break;
            case "'head' overwritten":
                // 54 bytes is the full length of a 'head' table, so every field in it becomes
                // zero.
                font.AsSpan(Offset(font, FontFile.Head), 54).Clear();
                break;
            case "no glyphs in 'maxp'":
                // The glyph count is the 16-bit field at byte 4 of 'maxp'.
                Put16(font, Offset(font, FontFile.Maxp) + 4, 0);
                break;
            case "more long metrics than 'hmtx' holds":
                // Byte 34 of 'hhea' holds the number of long metrics. At 4 bytes each, 65,535 of
                // them need 262,140 bytes of 'hmtx'.
                Put16(font, Offset(font, FontFile.Hhea) + 34, 0xFFFF);
                break;
            case "an outline past 'glyf'":
                // The last entry of a long-offset index: the end of the last outline.
                var loca = Offset(font, FontFile.Loca);
                var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Offset(font, FontFile.Maxp) + 4));
                // Byte 50 of 'head' tells the width of 'loca' entries: 1 means 32-bit offsets, 0
                // means 16-bit ones. 'loca' has one entry more than there are glyphs, so index
                // glyphs is its last.
                var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Offset(font, FontFile.Head) + 50)) == 1;
                if (longOffsets)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + glyphs * 4), uint.MaxValue);
                }
                else
                {
                    Put16(font, loca + glyphs * 2, 0xFFFF);
                }
                break;
            case "no outlines":
                Encoding.ASCII.GetBytes("xxxx").CopyTo(font, Record(font, FontFile.Glyf));
                break;
            case "a character map past 'cmap'":
                // Byte 8 of 'cmap' is the offset field of its first encoding record: 4 bytes of
                // table header, then 4 bytes of platform and encoding ids. The value still fits a
                // signed int, so it is far out of range without being negative.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Offset(font, FontFile.Cmap) + 8), 0x7FFFFFF0);
                break;
            case "a segment past its character map":
                var map = UnicodeMap(font, 4);
                // Byte 6 of a format 4 map is twice its segment count. 0xFFFE is even and claims
                // 32,767 segments, whose four parallel arrays would need about 262 KB.
                Put16(font, map + 6, 0xFFFE);
                break;
            default:
                throw new ArgumentException(damage);
        }
        return font;
    }

    /// <summary>
    /// Returns where the table's 16-byte directory record starts, which is also where its tag lies;
    /// the data's offset is 8 bytes further on.
    /// </summary>
    private static int Record(byte[] font, uint tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + i * 16)) == tag)
            {
                return 12 + i * 16;
            }
        }
        throw new InvalidOperationException($"no table {tag:X8}");
    }

    private static int Offset(byte[] font, uint tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(font, tag) + 8));

    /// <summary>The first Unicode subtable of the format in 'cmap'.</summary>
    private static int UnicodeMap(byte[] font, int format)
    {
        var cmap = Offset(font, FontFile.Cmap);
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            // Encoding records are 8 bytes each with the offset in the last 4, counted from the
            // start of 'cmap' and not of the file. The match below is on the format number alone.
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + i * 8 + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at)) == format)
            {
                return at;
            }
        }
        throw new InvalidOperationException($"no format {format} map");
    }

    private static void Put16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);
}
