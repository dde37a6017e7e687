namespace Platform.Text;

/// <summary>
/// Breaks text into lines that fit a width. Lines are broken in reading order, at spaces and
/// newlines, measuring each candidate as it will be drawn (shaped, when there is a shaper).
/// </summary>
public static class TextWrapper
{
    /// <summary>Display-order lines: each reading-order line turned into display order by the shaper, if any.</summary>
    public static void Wrap(string text, float maxWidth, float fontSize, ITextMeasure measure, ITextShaper? shaper, List<string> lines)
    {
        WrapReadingOrder(text, maxWidth, fontSize, measure, shaper, lines);
        if (shaper is null)
        {
            return;
        }
        for (var i = 0; i < lines.Count; i++)
        {
            lines[i] = shaper.Shape(lines[i]);
        }
    }

    /// <summary>
    /// Reading-order lines. Each is exactly a stretch of the text, and consecutive lines are split
    /// by one space or newline, so line starts can be counted back into the text.
    /// </summary>
    public static void WrapReadingOrder(string text, float maxWidth, float fontSize, ITextMeasure measure, ITextShaper? shaper, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var current = "";
            var first = true;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = first ? word : current + " " + word;
                if (!first && maxWidth > 0 && measure.Measure(Display(candidate, shaper), fontSize) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
                first = false;
            }
            lines.Add(current);
        }
    }

    /// <summary>
    /// Lines of text that is already in display order and reads right to left: words are taken from
    /// the right end of each paragraph, so the first line holds the words read first.
    /// </summary>
    public static void WrapFromRight(string text, float maxWidth, float fontSize, ITextMeasure measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var current = words[^1];
            for (var i = words.Length - 2; i >= 0; i--)
            {
                var candidate = words[i] + " " + current;
                if (maxWidth > 0 && measure.Measure(candidate, fontSize) > maxWidth)
                {
                    lines.Add(current);
                    current = words[i];
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
    }

    private static string Display(string line, ITextShaper? shaper) => shaper is null ? line : shaper.Shape(line);
}
