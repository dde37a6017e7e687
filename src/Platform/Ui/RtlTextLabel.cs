using Platform.Drawing;
using Platform.Scenes;
using Platform.Text;

namespace Platform.Ui;

/// <summary>
/// A right-to-left label: holds text in reading order and draws it shaped, in display order,
/// right-aligned by default. Text that reads left to right (the shaper says, by its first letter: a
/// translation's) is laid out as it is written, its alignment mirrored, so a label's start stays where
/// its reading starts. The frame lays it out at its rectangle's width with the host's measure
/// (and so does a read of its lines), again only when something changed.
/// </summary>
public sealed class RtlTextLabel : Component, ILaidOutLabel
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
    private IReadOnlyList<string> _shown = [];
    private int _lineCount;
    private float _lastLineWidth;
    private bool _leftToRight;
    private bool _typedLeftToRight;
    private UiRect? _rect;

    /// <summary>The display-order lines, top to bottom, as they are drawn.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            LayOut();
            return _shown;
        }
    }

    /// <summary>How many lines the text takes (a typed text: all of it, typed or not).</summary>
    public int LineCount
    {
        get
        {
            LayOut();
            return _lineCount;
        }
    }

    /// <summary>How wide, in canvas units, the last of those lines is: where the text ends.</summary>
    public float LastLineWidth
    {
        get
        {
            LayOut();
            return _lastLineWidth;
        }
    }

    /// <summary>Whether the text as laid out now reads left to right: drawn unshaped, its alignment mirrored.</summary>
    public bool LeftToRight
    {
        get
        {
            LayOut();
            return _leftToRight;
        }
    }

    /// <summary>Where the lines stand in the rectangle as drawn: the authored alignment, mirrored for left-to-right text.</summary>
    public TextAlign Alignment => LeftToRight ? Mirrored(alignment) : alignment;

    /// <summary>
    /// Starts typing a text out: show it with <see cref="TypedPrefix"/>. The whole text is laid out and
    /// shaped once, so words do not jump to the next line as they grow and letters keep their final
    /// shapes; typed lines grow from the right edge (right-aligned text), or from the left for
    /// left-to-right text, and typing allocates nothing.
    /// </summary>
    public void BeginTyping(string fullText)
    {
        _typed.Begin(fullText);
        _typedLeftToRight = Host.TextShaper is { } shaper && !shaper.ReadsRightToLeft(fullText);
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
            _leftToRight = _typedLeftToRight;
            _shown = _typed.Lines(text.Length, wrap ? maxWidth : 0, fontSize, measure, _leftToRight ? null : shaper);
            _lineCount = _typed.LineCount;
            _lastLineWidth = _typed.LastLineWidth;
            return _shown;
        }
        if (!ReferenceEquals(_laidOutText, text) || _laidOutWidth != maxWidth || _laidOutSize != fontSize || _laidOutShaper != shaper)
        {
            _leftToRight = shaper is not null && !shaper.ReadsRightToLeft(text);
            TextWrapper.Wrap(text, wrap ? maxWidth : 0, fontSize, measure, _leftToRight ? null : shaper, _lines);
            _laidOutText = text;
            _laidOutWidth = maxWidth;
            _laidOutSize = fontSize;
            _laidOutShaper = shaper;
            _lineCount = _lines.Count;
            _lastLineWidth = _lines.Count == 0 ? 0f : measure.Measure(_lines[^1], fontSize);
        }
        _shown = _lines;
        return _lines;
    }

    void ILaidOutLabel.LayOut() => LayOut();

    private static TextAlign Mirrored(TextAlign align) => align switch
    {
        TextAlign.Left => TextAlign.Right,
        TextAlign.Right => TextAlign.Left,
        _ => align,
    };

    protected internal override void OnEnable() => Host.Drawing.Labels.Add(this);

    protected internal override void OnDisable() => Host.Drawing.Labels.Remove(this);

    private void LayOut()
    {
        var measure = Host.TextMeasure;
        _rect ??= GetComponent<UiRect>();
        if (measure is not null && _rect is not null)
        {
            GetLines(_rect.CanvasRect.Width, measure);
        }
    }
}
