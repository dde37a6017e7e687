namespace Game.Text;

/// <summary>The digits of the Arabic script and the separators written inside their numbers.</summary>
internal static class ArabicDigits
{
    /// <summary>Arabic-Indic and Persian digits, the Arabic decimal and thousands separators.</summary>
    public static bool IsDigitOrSeparator(char c)
    {
        return c is (>= '\u0660' and <= '\u0669') or '\u066B' or '\u066C' or (>= '\u06F0' and <= '\u06F9');
    }
}
