using System.Globalization;

namespace Game.Text;

/// <summary>Numbers written with the Persian digits, as players read them.</summary>
public static class PersianDigits
{
    /// <summary>The number in decimal, without separators; a minus sign stays in front.</summary>
    public static string Of(int value)
    {
        var latin = value.ToString(CultureInfo.InvariantCulture);
        return string.Create(latin.Length, latin, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                span[i] = text[i] is >= '0' and <= '9' ? (char)('\u06F0' + (text[i] - '0')) : text[i];
            }
        });
    }
}
