/*
 * Holds one TextRun per line of a label and refreshes them in place through Sync.
 */
namespace Desktop.Text;

/// <summary>The resolved lines of one label, kept between frames.</summary>
public sealed class LabelText
{
    private readonly List<TextRun> _runs = [];

    public int Count { get; private set; }

    public TextRun this[int line] => _runs[line];

    public void Sync(IReadOnlyList<string> lines, GlyphAtlas atlas)
    {
        // Only grows: after five lines and then two, three spare runs stay beyond Count.
        while (_runs.Count < lines.Count)
        {
            _runs.Add(new TextRun());
        }
        for (var i = 0; i < lines.Count; i++)
        {
            _runs[i].Set(lines[i], atlas);
        }
        Count = lines.Count;
    }
}
