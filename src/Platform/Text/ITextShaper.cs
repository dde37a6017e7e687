namespace Platform.Text;

/// <summary>
/// Turns right-to-left text from reading order into display order (shaped glyphs, left to right).
/// The game registers one at start-up; the engine layer knows no script of its own.
/// </summary>
public interface ITextShaper
{
    string Shape(string readingOrder);

    /// <summary>
    /// The same display order, and in <paramref name="sources"/> (as long as the text) for each character
    /// of it the reading-order index of the character it was made from; a ligature of two takes the later
    /// one's. Typing reveals a shaped line glyph by glyph with it, each glyph in its final shape.
    /// </summary>
    string Shape(string readingOrder, Span<int> sources);

    /// <summary>
    /// Whether the text reads right to left, and so is shaped: a shaper that knows scripts answers by the
    /// text's first letter. Text that does not is laid out as it is written, left to right.
    /// </summary>
    bool ReadsRightToLeft(string readingOrder) => true;
}
