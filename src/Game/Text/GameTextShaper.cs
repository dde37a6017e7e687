using Platform.Text;

namespace Game.Text;

/// <summary>
/// Turns one line of right-to-left text from reading order into display order for a
/// left-to-right glyph renderer: Persian letters take their joined forms (with lam-alef
/// ligatures), then <see cref="RightToLeftOrder"/> reverses the line, keeping Latin words and
/// numbers in their left-to-right order and mirroring brackets and guillemets.
/// </summary>
public sealed class GameTextShaper : ITextShaper
{
    private const int STACK_LIMIT = 256;

    private readonly PersianChar _persianChar = new();

    public string Shape(string readingOrder) => Shape(readingOrder, default);

    public bool ReadsRightToLeft(string readingOrder) => RightToLeftOrder.FirstStrongIsRightToLeft(readingOrder);

    public string Shape(string readingOrder, Span<int> sources)
    {
        if (string.IsNullOrEmpty(readingOrder))
        {
            return "";
        }

        int capacity = readingOrder.Length;
        Span<char> shaped = capacity <= STACK_LIMIT ? stackalloc char[capacity] : new char[capacity];
        Span<char> display = capacity <= STACK_LIMIT ? stackalloc char[capacity] : new char[capacity];
        Span<int> shapedSources = sources.IsEmpty ? default : capacity <= STACK_LIMIT ? stackalloc int[capacity] : new int[capacity];

        int length = _persianChar.reshape(readingOrder, shaped, shapedSources);
        RightToLeftOrder.Order(shaped[..length], display[..length], shapedSources, sources);
        return new string(display[..length]);
    }
}

