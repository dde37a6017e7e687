using Platform.Drawing;
using Platform.Scenes;
using Platform.Text;

namespace Platform.Ui;

/// <summary>
/// A right-to-left label: holds text in reading order and draws it shaped, in display order,
/// right-aligned by default. Shaping is cached until the text changes.
/// </summary>
public sealed class RtlTextLabel : Component
{
    public string text = "";
    public float fontSize = 40f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Right;
    public bool wrap = true;

    private readonly List<string> _lines = [];
    private readonly TypedTextLayout _typed = new();
    private string? _laidOutText;
    private float _laidOutWidth = -1;
    private float _laidOutSize = -1;
    private ITextShaper? _laidOutShaper;

    /// <summary>How many lines the text took when it was last laid out (a typed text: all of it).</summary>
    public int LineCount { get; private set; }

    /// <summary>How wide, in canvas units, the last of those lines is: where the text ends.</summary>
    public float LastLineWidth { get; private set; }

    /// <summary>
    /// Starts typing a text out: show it with <see cref="TypedPrefix"/>. The whole text is laid out and
    /// shaped once, so words do not jump to the next line as they grow and letters keep their final
    /// shapes; typed lines grow from the right edge (right-aligned text), and typing allocates nothing.
    /// </summary>
    public void BeginTyping(string fullText)
    {
        _typed.Begin(fullText);
        text = _typed.Prefix(0);
    }

    /// <summary>The first letters of the text given to <see cref="BeginTyping"/>.</summary>
    public string TypedPrefix(int count) => _typed.Prefix(count);

    /// <summary>Display-order lines, top to bottom, laid out again only when something changed.</summary>
    public IReadOnlyList<string> GetLines(float maxWidth, ITextMeasure measure)
    {
        var shaper = Host.TextShaper;
        if (_typed.Holds(text))
        {
            var typed = _typed.Lines(text.Length, wrap ? maxWidth : 0, fontSize, measure, shaper);
            LineCount = _typed.LineCount;
            LastLineWidth = _typed.LastLineWidth;
            return typed;
        }
        if (!ReferenceEquals(_laidOutText, text) || _laidOutWidth != maxWidth || _laidOutSize != fontSize || _laidOutShaper != shaper)
        {
            TextWrapper.Wrap(text, wrap ? maxWidth : 0, fontSize, measure, shaper, _lines);
            _laidOutText = text;
            _laidOutWidth = maxWidth;
            _laidOutSize = fontSize;
            _laidOutShaper = shaper;
            LineCount = _lines.Count;
            LastLineWidth = _lines.Count == 0 ? 0f : measure.Measure(_lines[^1], fontSize);
        }
        return _lines;
    }
}
