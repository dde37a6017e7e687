namespace Platform;

/// <summary>
/// Breaks text into lines that fit a width. Lines are broken in reading order, at spaces and
/// newlines; each line is then turned into display order by the shaper, if any.
/// </summary>
public static class TextWrapper
{
    public static void Wrap(string text, float maxWidth, float fontSize, ITextMeasure measure, ITextShaper? shaper, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && maxWidth > 0 && measure.Measure(Display(candidate, shaper), fontSize) > maxWidth)
                {
                    lines.Add(Display(current, shaper));
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(Display(current, shaper));
        }
    }

    private static string Display(string line, ITextShaper? shaper) => shaper is null ? line : shaper.Shape(line);
}
