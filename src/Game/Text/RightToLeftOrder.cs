using System.Globalization;

namespace Game.Text;

/// <summary>
/// The one resolve-and-reorder of right-to-left text: a line of shaped characters in reading order
/// becomes the display order of a right-to-left paragraph for a left-to-right glyph renderer. Every
/// shaper of the game orders its lines here, so a mark stands the same way in every label.
/// </summary>
/// <remarks>
/// It follows the weak, bracket-pair and neutral rules of the Unicode bidirectional algorithm for a
/// right-to-left paragraph without explicit embeddings, which is all a label line needs, and mirrors
/// what stands at an odd level (brackets, guillemets) as the algorithm does.
/// </remarks>
internal static class RightToLeftOrder
{
    private const int STACK_LIMIT = 256;
    private const int MAX_BRACKET_DEPTH = 63;

    /// <summary>
    /// Writes <paramref name="shaped"/> in display order into <paramref name="display"/> (as long). With
    /// <paramref name="displaySources"/> given, each displayed character also gets the source that
    /// <paramref name="shapedSources"/> names for the character it is.
    /// </summary>
    public static void Order(Span<char> shaped, Span<char> display, ReadOnlySpan<int> shapedSources, Span<int> displaySources)
    {
        int length = shaped.Length;
        Span<BidiClass> classes = length <= STACK_LIMIT ? stackalloc BidiClass[length] : new BidiClass[length];
        for (int i = 0; i < length; i++)
        {
            classes[i] = Classify(shaped[i]);
        }

        ResolveWeakTypes(classes);
        ResolveBracketPairs(shaped, classes);
        ResolveNeutrals(classes);
        Reorder(shaped, classes, display, shapedSources, displaySources);
    }

    /// <summary>The text's first letter is right to left, or it has no letter (a number, a mark) at all.</summary>
    public static bool FirstStrongIsRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            var type = Classify(c);
            if (type == BidiClass.L)
            {
                return false;
            }
            if (type is BidiClass.R or BidiClass.AL)
            {
                return true;
            }
        }
        return true;
    }

    private static BidiClass Classify(char c)
    {
        switch (c)
        {
            case >= '0' and <= '9':
            case >= '\u06F0' and <= '\u06F9':
                return BidiClass.EN;
            case >= '\u0660' and <= '\u0669':
            case '\u066B' or '\u066C':
                return BidiClass.AN;
            case '+' or '-' or '\u2212':
                return BidiClass.ES;
            case '#' or '$' or '%' or '\u00B0' or '\u066A':
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C':
                return BidiClass.CS;
            case '\u200E':
                return BidiClass.L;
            case '\u200F':
                return BidiClass.R;
            case '\u200B' or '\u200C' or '\u200D' or '\uFEFF':
                return BidiClass.ON;
        }

        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(c);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return BidiClass.NSM;
        }

        if (category == UnicodeCategory.CurrencySymbol)
        {
            return BidiClass.ET;
        }

        switch (c)
        {
            case >= '\u0590' and <= '\u05FF':
            case >= '\uFB1D' and <= '\uFB4F':
                return BidiClass.R;
            case >= '\u0600' and <= '\u08FF':
            case >= '\uFB50' and <= '\uFDFF':
            case >= '\uFE70' and <= '\uFEFE':
                return BidiClass.AL;
        }

        if (char.IsWhiteSpace(c))
        {
            return BidiClass.WS;
        }

        return char.IsLetter(c) || category == UnicodeCategory.SpacingCombiningMark ? BidiClass.L : BidiClass.ON;
    }

    private static void ResolveWeakTypes(Span<BidiClass> classes)
    {
        // Marks take the type of what they sit on; the line starts in right-to-left context.
        BidiClass previous = BidiClass.R;
        BidiClass lastStrong = BidiClass.R;
        for (int i = 0; i < classes.Length; i++)
        {
            if (classes[i] == BidiClass.NSM)
            {
                classes[i] = previous;
            }

            previous = classes[i];
            switch (classes[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    lastStrong = classes[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    // Digits written inside Arabic-script text are Arabic numbers.
                    classes[i] = BidiClass.AN;
                    break;
            }
        }

        for (int i = 1; i < classes.Length - 1; i++)
        {
            BidiClass before = classes[i - 1];
            BidiClass after = classes[i + 1];
            bool betweenEuropean = before == BidiClass.EN && after == BidiClass.EN;
            if (classes[i] == BidiClass.ES && betweenEuropean)
            {
                classes[i] = BidiClass.EN;
            }
            else if (classes[i] == BidiClass.CS && (betweenEuropean || (before == BidiClass.AN && after == BidiClass.AN)))
            {
                classes[i] = before;
            }
        }

        for (int i = 0; i < classes.Length;)
        {
            if (classes[i] != BidiClass.ET)
            {
                i++;
                continue;
            }

            int start = i;
            while (i < classes.Length && classes[i] == BidiClass.ET)
            {
                i++;
            }

            bool nextToNumber = (start > 0 && classes[start - 1] == BidiClass.EN)
                || (i < classes.Length && classes[i] == BidiClass.EN);
            classes[start..i].Fill(nextToNumber ? BidiClass.EN : BidiClass.ON);
        }

        lastStrong = BidiClass.R;
        for (int i = 0; i < classes.Length; i++)
        {
            switch (classes[i])
            {
                case BidiClass.AL:
                    classes[i] = BidiClass.R;
                    lastStrong = BidiClass.R;
                    break;
                case BidiClass.L or BidiClass.R:
                    lastStrong = classes[i];
                    break;
                case BidiClass.ES or BidiClass.CS:
                    classes[i] = BidiClass.ON;
                    break;
                case BidiClass.EN when lastStrong == BidiClass.L:
                    classes[i] = BidiClass.L;
                    break;
            }
        }
    }

    // A bracket pair takes the direction of what it encloses, so "a (b) c" keeps its brackets with
    // the Latin words even inside a right-to-left line.
    private static void ResolveBracketPairs(ReadOnlySpan<char> text, Span<BidiClass> classes)
    {
        int maxPairs = text.Length / 2;
        if (maxPairs == 0 || text.IndexOfAny("([{") < 0)
        {
            return;
        }

        Span<int> stack = stackalloc int[MAX_BRACKET_DEPTH];
        Span<int> opens = maxPairs <= STACK_LIMIT ? stackalloc int[maxPairs] : new int[maxPairs];
        Span<int> closes = maxPairs <= STACK_LIMIT ? stackalloc int[maxPairs] : new int[maxPairs];
        int depth = 0;
        int pairs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (classes[i] != BidiClass.ON)
            {
                continue;
            }

            char opening = text[i] switch
            {
                ')' => '(',
                ']' => '[',
                '}' => '{',
                _ => '\0',
            };
            if (text[i] is '(' or '[' or '{')
            {
                if (depth == MAX_BRACKET_DEPTH)
                {
                    break;
                }

                stack[depth++] = i;
            }
            else if (opening != '\0')
            {
                for (int k = depth - 1; k >= 0; k--)
                {
                    if (text[stack[k]] == opening)
                    {
                        opens[pairs] = stack[k];
                        closes[pairs] = i;
                        pairs++;
                        depth = k;
                        break;
                    }
                }
            }
        }

        opens[..pairs].Sort(closes[..pairs]);
        for (int p = 0; p < pairs; p++)
        {
            bool enclosesRightToLeft = false;
            bool enclosesLeftToRight = false;
            for (int k = opens[p] + 1; k < closes[p]; k++)
            {
                enclosesRightToLeft |= IsRightToLeft(classes[k]);
                enclosesLeftToRight |= classes[k] == BidiClass.L;
            }

            if (!enclosesRightToLeft && !enclosesLeftToRight)
            {
                continue;
            }

            BidiClass direction = !enclosesRightToLeft && PrecedingStrong(classes, opens[p]) == BidiClass.L
                ? BidiClass.L
                : BidiClass.R;
            classes[opens[p]] = direction;
            classes[closes[p]] = direction;
        }
    }

    private static BidiClass PrecedingStrong(ReadOnlySpan<BidiClass> classes, int position)
    {
        for (int k = position - 1; k >= 0; k--)
        {
            if (classes[k] == BidiClass.L)
            {
                return BidiClass.L;
            }

            if (IsRightToLeft(classes[k]))
            {
                return BidiClass.R;
            }
        }

        return BidiClass.R;
    }

    // Numbers count as right-to-left when neutrals and brackets are resolved.
    private static bool IsRightToLeft(BidiClass type)
    {
        return type is BidiClass.R or BidiClass.EN or BidiClass.AN;
    }

    // Every class is L, R, EN, AN, WS or ON here. A stretch of neutrals takes the direction of
    // its neighbours when both agree (numbers count as right-to-left), else right-to-left.
    private static void ResolveNeutrals(Span<BidiClass> classes)
    {
        for (int i = 0; i < classes.Length;)
        {
            if (!IsNeutral(classes[i]))
            {
                i++;
                continue;
            }

            int start = i;
            while (i < classes.Length && IsNeutral(classes[i]))
            {
                i++;
            }

            bool leftToRight = start > 0 && classes[start - 1] == BidiClass.L
                && i < classes.Length && classes[i] == BidiClass.L;
            classes[start..i].Fill(leftToRight ? BidiClass.L : BidiClass.R);
        }
    }

    private static bool IsNeutral(BidiClass type)
    {
        return type is BidiClass.WS or BidiClass.ON;
    }

    // Left-to-right letters and numbers sit one level above the right-to-left line: the line is
    // reversed and each of their stretches keeps its order.
    private static void Reorder(ReadOnlySpan<char> shaped, ReadOnlySpan<BidiClass> classes, Span<char> display,
        ReadOnlySpan<int> shapedSources, Span<int> displaySources)
    {
        // The sources of the shaped characters, when asked for, move with them into the display order.
        int n = shaped.Length;
        bool tracked = !displaySources.IsEmpty;
        int i = 0;
        while (i < n)
        {
            if (classes[i] == BidiClass.R)
            {
                if (i + 1 < n && char.IsSurrogatePair(shaped[i], shaped[i + 1]) && classes[i + 1] == BidiClass.R)
                {
                    // A character outside the Basic Multilingual Plane moves as one unit.
                    display[n - 2 - i] = shaped[i];
                    display[n - 1 - i] = shaped[i + 1];
                    if (tracked)
                    {
                        displaySources[n - 2 - i] = shapedSources[i];
                        displaySources[n - 1 - i] = shapedSources[i + 1];
                    }

                    i += 2;
                    continue;
                }

                display[n - 1 - i] = Mirror(shaped[i]);
                if (tracked)
                {
                    displaySources[n - 1 - i] = shapedSources[i];
                }

                i++;
                continue;
            }

            int start = i;
            while (i < n && classes[i] != BidiClass.R)
            {
                i++;
            }

            shaped[start..i].CopyTo(display[(n - i)..]);
            if (tracked)
            {
                shapedSources[start..i].CopyTo(displaySources[(n - i)..]);
            }
        }
    }

    private static char Mirror(char c)
    {
        return c switch
        {
            '(' => ')',
            ')' => '(',
            '[' => ']',
            ']' => '[',
            '{' => '}',
            '}' => '{',
            '<' => '>',
            '>' => '<',
            '\u00AB' => '\u00BB',
            '\u00BB' => '\u00AB',
            '\u2039' => '\u203A',
            '\u203A' => '\u2039',
            _ => c,
        };
    }
}
