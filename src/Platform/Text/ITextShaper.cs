namespace Platform.Text;

/// <summary>
/// Turns right-to-left text from reading order into display order (shaped glyphs, left to right).
/// The game registers one at start-up; the engine layer knows no script of its own.
/// </summary>
public interface ITextShaper
{
    string Shape(string readingOrder);
}
