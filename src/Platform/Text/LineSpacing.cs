namespace Platform.Text;

/// <summary>
/// How lines of text stand in a label's rectangle, in ems of its font size: the renderer draws them so,
/// and layouts that must hold a number of lines (the dialogue panel) count on it.
/// </summary>
public static class LineSpacing
{
    /// <summary>From the top of the rectangle to the first line's baseline.</summary>
    public const float BaselineEms = 1.12f;

    /// <summary>From one baseline to the next.</summary>
    public const float LineHeightEms = 1.6f;

    /// <summary>How far the lowest marks reach below a baseline.</summary>
    public const float DescentEms = 0.42f;

    /// <summary>The height that this many lines take, from the top of the first to the lowest marks of the last.</summary>
    public static float HeightOf(int lines, float fontSize) =>
        lines <= 0 ? 0f : (BaselineEms + (lines - 1) * LineHeightEms + DescentEms) * fontSize;
}
