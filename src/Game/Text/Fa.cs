using System.Text;

namespace Game.Text;

/// <summary>
/// Dictionary-driven shaper for the Persian alphabet and a few Arabic letters. It shapes each
/// letter from its raw neighbours and makes no lam-alef ligature.
/// </summary>
public static class Fa
{
    // The two tables keep the names the shaping rules are written with.
#pragma warning disable IDE1006
    // Letter -> its four forms: isolated, final, initial, medial.
    private static readonly Dictionary<char, char[]> charStorage = new();

    // Letter -> [0] joins the following character, [1] joins the preceding character.
    private static readonly Dictionary<char, bool[]> boolStorage = new();
#pragma warning restore IDE1006

    static Fa()
    {
        Add('\u0627', '\u0627', '\uFE8E', '\uFE8D', '\uFE8E', '\uFE8D', false);
        Add('\u0622', '\u0622', '\uFE82', '\uFE81', '\uFE82', '\uFE81', false);
        Add('\u0628', '\u0628', '\uFE90', '\uFE91', '\uFE92', '\uFE8F', true);
        Add('\u067E', '\u067E', '\uFB57', '\uFB58', '\uFB59', '\uFB56', true);
        Add('\u062A', '\u062A', '\uFE96', '\uFE97', '\uFE98', '\uFE95', true);
        Add('\u062B', '\u062B', '\uFE9A', '\uFE9B', '\uFE9C', '\uFE99', true);
        Add('\u062C', '\u062C', '\uFE9E', '\uFE9F', '\uFEA0', '\uFE9D', true);
        Add('\u0686', '\u0686', '\uFB7B', '\uFB7C', '\uFB7D', '\uFB7A', true);
        Add('\u062D', '\u062D', '\uFEA2', '\uFEA3', '\uFEA4', '\uFEA1', true);
        Add('\u062E', '\u062E', '\uFEA6', '\uFEA7', '\uFEA8', '\uFEA5', true);
        Add('\u062F', '\u062F', '\uFEAA', '\uFEA9', '\uFEAA', '\uFEA9', false);
        Add('\u0630', '\u0630', '\uFEAC', '\uFEAB', '\uFEAC', '\uFEAB', false);
        Add('\u0631', '\u0631', '\uFEAE', '\uFEAD', '\uFEAE', '\uFEAD', false);
        Add('\u0632', '\u0632', '\uFEB0', '\uFEAF', '\uFEB0', '\uFEAF', false);
        Add('\u0698', '\u0698', '\uFB8B', '\uFB8A', '\uFB8B', '\uFB8A', false);
        Add('\u0633', '\u0633', '\uFEB2', '\uFEB3', '\uFEB4', '\uFEB1', true);
        Add('\u0634', '\u0634', '\uFEB6', '\uFEB7', '\uFEB8', '\uFEB5', true);
        Add('\u0635', '\u0635', '\uFEBA', '\uFEBB', '\uFEBC', '\uFEB9', true);
        Add('\u0636', '\u0636', '\uFEBE', '\uFEBF', '\uFEC0', '\uFEBD', true);
        Add('\u0637', '\u0637', '\uFEC2', '\uFEC3', '\uFEC4', '\uFEC1', true);
        Add('\u0638', '\u0638', '\uFEC6', '\uFEC7', '\uFEC8', '\uFEC5', true);
        Add('\u0639', '\u0639', '\uFECA', '\uFECB', '\uFECC', '\uFEC9', true);
        Add('\u063A', '\u063A', '\uFECE', '\uFECF', '\uFED0', '\uFECD', true);
        Add('\u0641', '\u0641', '\uFED2', '\uFED3', '\uFED4', '\uFED1', true);
        Add('\u0642', '\u0642', '\uFED6', '\uFED7', '\uFED8', '\uFED5', true);
        Add('\u06A9', '\u06A9', '\uFB8F', '\uFB90', '\uFB91', '\uFB8E', true);
        Add('\u06AF', '\u06AF', '\uFB93', '\uFB94', '\uFB95', '\uFB92', true);
        Add('\u0644', '\u0644', '\uFEDE', '\uFEDF', '\uFEE0', '\uFEDD', true);
        Add('\u0645', '\u0645', '\uFEE2', '\uFEE3', '\uFEE4', '\uFEE1', true);
        Add('\u0646', '\u0646', '\uFEE6', '\uFEE7', '\uFEE8', '\uFEE5', true);
        Add('\u0648', '\u0648', '\uFEEE', '\uFEED', '\uFEEE', '\uFEED', false);
        Add('\u0647', '\u0647', '\uFEEA', '\uFEEB', '\uFEEC', '\uFEE9', true);
        Add('\u06CC', '\u06CC', '\uFBFD', '\uFBFE', '\uFBFF', '\uFBFC', true);
        Add('\u064A', '\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4', '\uFEF1', true);
        Add('\u0629', '\uFE93', '\uFE94', '\uFE93', '\uFE94', '\uFE93', false);
        Add('\u0649', '\uFEEF', '\uFEF0', '\uFEEF', '\uFEF0', '\uFEEF', false);
        Add('\u0624', '\uFE85', '\uFE86', '\uFE85', '\uFE86', '\uFE85', false);
        Add('\u0623', '\uFE83', '\uFE84', '\uFE83', '\uFE84', '\uFE83', false);
        Add('\u0625', '\uFE87', '\uFE88', '\uFE87', '\uFE88', '\uFE87', false);
        Add('\u0643', '\uFED9', '\uFEDA', '\uFEDB', '\uFEDC', '\uFED9', true);
        Add('\u0626', '\uFE89', '\uFE8A', '\uFE8B', '\uFE8C', '\uFE89', true);
    }

    /// <summary>
    /// Converts text line by line into display order for a left-to-right label, then writes ASCII
    /// digits as Arabic-Indic digits. Lines keep their order; a final line break is dropped.
    /// </summary>
    public static string faConvert(string input)
    {
        var output = new StringBuilder(input.Length);
        using var reader = new StringReader(input);
        bool first = true;
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            if (!first)
            {
                output.Append('\n');
            }

            output.Append(faConvertLine(line));
            first = false;
        }

        for (int k = 0; k < output.Length; k++)
        {
            if (output[k] is >= '0' and <= '9')
            {
                output[k] = (char)('\u0660' + (output[k] - '0'));
            }
        }

        return output.ToString();
    }

    /// <summary>
    /// Shapes the Persian letters of one line and puts it in display order as every label's text is
    /// (<see cref="RightToLeftOrder"/>): reversed, with Latin words and numbers kept left to right.
    /// </summary>
    public static string faConvertLine(string input)
    {
        return string.Create(input.Length, input, static (output, line) =>
        {
            int n = line.Length;
            Span<char> shaped = n <= 256 ? stackalloc char[n] : new char[n];
            for (int i = 0; i < n; i++)
            {
                char prev = i > 0 ? line[i - 1] : '\0';
                char next = i < n - 1 ? line[i + 1] : '\0';
                shaped[i] = IsLetter(line[i]) ? convertChar(prev, line[i], next) : line[i];
            }

            RightToLeftOrder.Order(shaped, output, default, default);
        });
    }

    /// <summary>The form of <paramref name="curr"/> that fits the raw neighbours it joins.</summary>
    public static char convertChar(char prev, char curr, char next)
    {
        int form = 0;
        if (boolStorage.TryGetValue(prev, out bool[]? before) && before[0])
        {
            form += 1;
        }

        if (boolStorage.TryGetValue(next, out bool[]? after) && after[1])
        {
            form += 2;
        }

        return charStorage.TryGetValue(curr, out char[]? forms) ? forms[form] : curr;
    }

    public static bool isFarsi(char ch)
    {
        return ch is (>= '\u0600' and <= '\u06FF') or (>= '\uFE70' and <= '\uFEFF');
    }

    // Digits of the script are read left to right like ASCII ones, so they stay with the runs
    // that keep their order.
    private static bool IsLetter(char c)
    {
        return isFarsi(c) && !ArabicDigits.IsDigitOrSeparator(c);
    }

    private static void Add(char letter, char form0, char form1, char form2, char form3, char isolated, bool joinsNext)
    {
        charStorage.Add(letter, [form0, form1, form2, form3]);
        charStorage.Add(isolated, [isolated, form1, form2, form3]);
        boolStorage.Add(letter, [joinsNext, true]);
        boolStorage.Add(isolated, [joinsNext, true]);
    }
}
