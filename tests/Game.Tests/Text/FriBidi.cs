using System.Runtime.InteropServices;

namespace Game.Tests.Text;

/// <summary>
/// The reference the game's reordering is held against: GNU FriBidi's resolved levels of a right-to-left
/// paragraph (the Unicode bidirectional algorithm, brackets too), its mirrored characters, and the visual
/// order the levels give (runs reversed from the highest level down).
/// </summary>
public static partial class FriBidi
{
    private const string Library = "libfribidi.so.0";

    // FRIBIDI_PAR_RTL: a strong right-to-left letter type.
    private const uint RightToLeftParagraph = 0x111;

    /// <summary>For each place of the visual line, left to right, the reading-order index it shows and the character (mirrored where its level is odd).</summary>
    public static (int[] Order, char[] Shown) Visual(string readingOrder)
    {
        var n = readingOrder.Length;
        var codepoints = new uint[n];
        for (var i = 0; i < n; i++)
        {
            codepoints[i] = readingOrder[i];
        }
        var types = new uint[n];
        var brackets = new uint[n];
        var levels = new sbyte[n];
        GetBidiTypes(codepoints, n, types);
        GetBracketTypes(codepoints, n, types, brackets);
        var direction = RightToLeftParagraph;
        if (GetParEmbeddingLevels(types, brackets, n, ref direction, levels) == 0)
        {
            throw new InvalidOperationException("FriBidi could not resolve " + readingOrder);
        }
        var shown = readingOrder.ToCharArray();
        for (var i = 0; i < n; i++)
        {
            if ((levels[i] & 1) == 1 && GetMirrorChar(codepoints[i], out var mirrored) != 0)
            {
                shown[i] = (char)mirrored;
            }
        }
        var order = Enumerable.Range(0, n).ToArray();
        var highest = n == 0 ? 0 : levels.Max();
        for (var level = highest; level >= 1; level--)
        {
            for (var i = 0; i < n;)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }
                var end = i;
                while (end < n && levels[order[end]] >= level)
                {
                    end++;
                }
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        return (order, shown);
    }

    [LibraryImport(Library, EntryPoint = "fribidi_get_bidi_types")]
    private static partial void GetBidiTypes(uint[] text, int length, uint[] types);

    [LibraryImport(Library, EntryPoint = "fribidi_get_bracket_types")]
    private static partial void GetBracketTypes(uint[] text, int length, uint[] types, uint[] brackets);

    [LibraryImport(Library, EntryPoint = "fribidi_get_par_embedding_levels_ex")]
    private static partial sbyte GetParEmbeddingLevels(uint[] types, uint[] brackets, int length, ref uint direction, sbyte[] levels);

    [LibraryImport(Library, EntryPoint = "fribidi_get_mirror_char")]
    private static partial int GetMirrorChar(uint character, out uint mirrored);
}
