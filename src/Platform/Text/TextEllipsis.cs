namespace Platform.Text;

/// <summary>Cuts wrapped lines to a number of lines, the last one kept ending in "…" where the text goes on.</summary>
public static class TextEllipsis
{
    public const string Mark = "…";

    /// <summary>
    /// Keeps the first <paramref name="maxLines"/> lines; when some are cut, the last one kept is shortened until
    /// it fits <paramref name="maxWidth"/> (0: any width) with the mark at its end. A line of right-to-left text
    /// in display order reads on at its left end, so its mark goes there.
    /// </summary>
    public static void Cut(List<string> lines, int maxLines, float maxWidth, float fontSize, ITextMeasure measure, bool displayOrderRtl)
    {
        if (maxLines <= 0 || lines.Count <= maxLines)
        {
            return;
        }
        lines.RemoveRange(maxLines, lines.Count - maxLines);
        var last = lines[^1];
        var marked = Marked(last, displayOrderRtl);
        while (last.Length > 0 && maxWidth > 0 && measure.Measure(marked, fontSize) > maxWidth)
        {
            last = displayOrderRtl ? last[1..] : last[..^1];
            marked = Marked(last, displayOrderRtl);
        }
        lines[^1] = marked;
    }

    private static string Marked(string line, bool displayOrderRtl) =>
        displayOrderRtl ? Mark + line.TrimStart() : line.TrimEnd() + Mark;
}
