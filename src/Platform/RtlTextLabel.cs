namespace Platform;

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
    private string? _laidOutText;
    private float _laidOutWidth = -1;
    private float _laidOutSize = -1;
    private ITextShaper? _laidOutShaper;

    /// <summary>Display-order lines, top to bottom, laid out again only when something changed.</summary>
    public IReadOnlyList<string> GetLines(float maxWidth, ITextMeasure measure)
    {
        var shaper = Host.TextShaper;
        if (!ReferenceEquals(_laidOutText, text) || _laidOutWidth != maxWidth || _laidOutSize != fontSize || _laidOutShaper != shaper)
        {
            TextWrapper.Wrap(text, wrap ? maxWidth : 0, fontSize, measure, shaper, _lines);
            _laidOutText = text;
            _laidOutWidth = maxWidth;
            _laidOutSize = fontSize;
            _laidOutShaper = shaper;
        }
        return _lines;
    }
}
