/*
 * Parse and Format are inverses for four-digit uppercase units, which lets the tests state Persian
 * input and expected output as plain hexadecimal.
 */
using System.Globalization;

namespace Game.Tests.Text;

/// <summary>Writes texts as space-separated hexadecimal code units, so failures show every character.</summary>
internal static class CodePoints
{
    public static string Parse(string hex)
    {
        // Splitting "" gives one empty unit, which int.Parse rejects, so empty input returns
        // early.
        if (hex.Length == 0)
        {
            return "";
        }

        string[] units = hex.Split(' ');
        var chars = new char[units.Length];
        for (int i = 0; i < units.Length; i++)
        {
            chars[i] = (char)int.Parse(units[i], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }

        return new string(chars);
    }

    public static string Format(string text)
    {
        return string.Join(" ", text.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));
    }
}
