using System.Buffers.Binary;

namespace Platform.Text;

/// <summary>
/// What a font file must hold before the rasterizer reads it. The rasterizer trusts every offset in
/// the file, so a truncated or damaged font would take the process down inside native code; here the
/// table directory, the tables the glyph atlas needs, and the offsets the rasterizer follows from
/// them are checked to lie inside the file.
/// </summary>
public static class FontFile
{
    /// <summary>The largest single fonts with every script are a few tens of megabytes.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    public const uint Cmap = 0x636D6170;
    public const uint Head = 0x68656164;
    public const uint Hhea = 0x68686561;
    public const uint Hmtx = 0x686D7478;
    public const uint Maxp = 0x6D617870;
    public const uint Loca = 0x6C6F6361;
    public const uint Glyf = 0x676C7966;
    public const uint Cff = 0x43464620;

    private const int HeaderBytes = 12;
    private const int RecordBytes = 16;
    private const uint HeadMagic = 0x5F0F3CF5;

    /// <summary>What is wrong with the file, or null when the rasterizer can read it safely.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes)
        {
            return "too short to be a font";
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version == 0x74746366)
        {
            return "a font collection (.ttc); only single fonts are read";
        }
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            return "not a TrueType or OpenType font";
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (count == 0 || HeaderBytes + count * RecordBytes > file.Length)
        {
            return "its table directory is cut off";
        }
        for (var i = 0; i < count; i++)
        {
            var record = file[(HeaderBytes + i * RecordBytes)..];
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)file.Length)
            {
                return $"its table '{TagName(BinaryPrimitives.ReadUInt32BigEndian(record))}' lies past the end of the file (truncated?)";
            }
        }
        foreach (var tag in (ReadOnlySpan<uint>)[Cmap, Head, Hhea, Hmtx, Maxp])
        {
            if (Table(file, tag).IsEmpty)
            {
                return $"it has no '{TagName(tag)}' table";
            }
        }
        return HeaderProblem(file) ?? OutlineProblem(file) ?? CharacterMapProblem(Table(file, Cmap));
    }

    /// <summary>The table with the tag, or an empty span when the file has none (or a table outside it).</summary>
    public static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, uint tag)
    {
        var (offset, length) = Locate(file, tag);
        return offset < 0 ? default : file.Slice(offset, length);
    }

    /// <summary>Where the table with the tag lies in the file; an offset of -1 when there is none inside it.</summary>
    public static (int Offset, int Length) Locate(ReadOnlySpan<byte> file, uint tag)
    {
        if (file.Length < HeaderBytes)
        {
            return (-1, 0);
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (var i = 0; i < count; i++)
        {
            var record = HeaderBytes + i * RecordBytes;
            if (record + RecordBytes > file.Length)
            {
                return (-1, 0);
            }
            if (BinaryPrimitives.ReadUInt32BigEndian(file[record..]) != tag)
            {
                continue;
            }
            var offset = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 12)..]);
            return (ulong)offset + length <= (ulong)file.Length ? ((int)offset, (int)length) : (-1, 0);
        }
        return (-1, 0);
    }

    private static string? HeaderProblem(ReadOnlySpan<byte> file)
    {
        var head = Table(file, Head);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != HeadMagic)
        {
            return "its 'head' table is damaged";
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm is < 16 or > 16384 || BinaryPrimitives.ReadInt16BigEndian(head[50..]) is not (0 or 1))
        {
            return "its 'head' table is damaged";
        }
        if (Table(file, Maxp).Length < 6 || GlyphCount(file) == 0)
        {
            return "its 'maxp' table is damaged";
        }
        // A glyph past the long metrics takes the last advance and a side bearing of its own.
        var hhea = Table(file, Hhea);
        if (hhea.Length < 36 || BinaryPrimitives.ReadInt16BigEndian(hhea[4..]) <= BinaryPrimitives.ReadInt16BigEndian(hhea[6..]))
        {
            return "its 'hhea' table is damaged";
        }
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var glyphs = GlyphCount(file);
        if (metrics == 0 || Table(file, Hmtx).Length < metrics * 4 + Math.Max(glyphs - metrics, 0) * 2)
        {
            return "its horizontal metrics ('hhea', 'hmtx') are damaged";
        }
        return null;
    }

    /// <summary>TrueType outlines are found through 'loca': every entry must stay inside 'glyf'.</summary>
    private static string? OutlineProblem(ReadOnlySpan<byte> file)
    {
        var glyf = Table(file, Glyf);
        if (glyf.IsEmpty)
        {
            return Table(file, Cff).IsEmpty ? "it has no glyph outlines ('glyf' or 'CFF ')" : null;
        }
        var loca = Table(file, Loca);
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(Table(file, Head)[50..]) == 1;
        var entries = GlyphCount(file) + 1;
        if (loca.Length < entries * (longOffsets ? 4 : 2))
        {
            return "its glyph index ('loca') is cut off";
        }
        long previous = 0;
        for (var i = 0; i < entries; i++)
        {
            long at = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(i * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(i * 2)..]) * 2L;
            if (at < previous || at > glyf.Length)
            {
                return "its glyph index ('loca') points outside the outlines";
            }
            previous = at;
        }
        return null;
    }

    /// <summary>The Unicode subtables the rasterizer may pick must lie inside 'cmap', with their segments.</summary>
    private static string? CharacterMapProblem(ReadOnlySpan<byte> cmap)
    {
        const string damaged = "its character map ('cmap') is damaged";
        if (cmap.Length < 4)
        {
            return damaged;
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + count * 8 > cmap.Length)
        {
            return damaged;
        }
        var unicode = false;
        for (var i = 0; i < count; i++)
        {
            var record = cmap[(4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset + 8L > cmap.Length || SubtableProblem(cmap[(int)offset..]))
            {
                return damaged;
            }
            unicode = true;
        }
        return unicode ? null : "its character map ('cmap') has no Unicode table";
    }

    /// <summary>Whether a lookup in the subtable could read past its end, for the formats the rasterizer reads.</summary>
    private static bool SubtableProblem(ReadOnlySpan<byte> table)
    {
        switch (BinaryPrimitives.ReadUInt16BigEndian(table))
        {
            case 0:
                return table.Length < 6 + 256;
            case 4:
                return SegmentMapProblem(table);
            case 6:
                return 10 + BinaryPrimitives.ReadUInt16BigEndian(table[8..]) * 2 > table.Length;
            case 12 or 13:
                if (table.Length < 16)
                {
                    return true;
                }
                var groups = BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
                return 16 + groups * 12L > Math.Min(BinaryPrimitives.ReadUInt32BigEndian(table[4..]), table.Length);
            default:
                // The rasterizer finds no glyph in other formats and reads nothing from them.
                return false;
        }
    }

    /// <summary>Format 4: the binary search's steps, the four arrays, and every glyph id a segment points at.</summary>
    private static bool SegmentMapProblem(ReadOnlySpan<byte> table)
    {
        var length = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(table[2..]), table.Length);
        if (length < 14)
        {
            return true;
        }
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var searchRange = BinaryPrimitives.ReadUInt16BigEndian(table[8..]) / 2;
        var rangeShift = BinaryPrimitives.ReadUInt16BigEndian(table[12..]) / 2;
        var rangeOffsets = 16 + segments * 6;
        if (segments == 0 || searchRange + rangeShift > segments || rangeOffsets + segments * 2 > length)
        {
            return true;
        }
        for (var i = 0; i < segments; i++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(table[(14 + i * 2)..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(table[(16 + segments * 2 + i * 2)..]);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeOffsets + i * 2)..]);
            if (rangeOffset != 0 && end >= start && rangeOffsets + i * 2 + rangeOffset + (end - start) * 2 + 2 > length)
            {
                return true;
            }
        }
        return false;
    }

    private static int GlyphCount(ReadOnlySpan<byte> file) => BinaryPrimitives.ReadUInt16BigEndian(Table(file, Maxp)[4..]);

    private static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
