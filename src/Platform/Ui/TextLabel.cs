using Platform.Drawing;
using Platform.Scenes;
using Platform.Text;

namespace Platform.Ui;

/// <summary>A plain left-to-right label filling its object's rectangle, laid out by the frame as <see cref="RtlTextLabel"/> is.</summary>
public sealed class TextLabel : Component, ILaidOutLabel
{
    public string text = "";
    public float fontSize = 40f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Left;
    public bool wrap = true;

    /// <summary>
    /// The text is right-to-left text already in display order (shaped by the game): a line too long
    /// breaks so that its right end, where reading starts, is the first line.
    /// </summary>
    public bool displayOrderRtl;

    /// <summary>At most this many lines are drawn, the last ending in "…" when the text goes on; 0 for as many as it takes.</summary>
    public int maxLines;

    private readonly List<string> _lines = [];
    private int _laidOutMaxLines = -1;
    private bool _laidOutRtl;
    private string? _laidOutText;
    private float _laidOutWidth = -1;
    private float _laidOutSize = -1;
    private UiRect? _rect;

    /// <summary>The lines as they are drawn, top to bottom.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            LayOut();
            return _lines;
        }
    }

    /// <summary>Lines to draw, laid out again only when the text, width, size or line limit changed.</summary>
    public IReadOnlyList<string> GetLines(float maxWidth, ITextMeasure measure)
    {
        if (!ReferenceEquals(_laidOutText, text) || _laidOutWidth != maxWidth || _laidOutSize != fontSize || _laidOutRtl != displayOrderRtl ||
            _laidOutMaxLines != maxLines)
        {
            if (displayOrderRtl)
            {
                TextWrapper.WrapFromRight(text, wrap ? maxWidth : 0, fontSize, measure, _lines);
            }
            else
            {
                TextWrapper.Wrap(text, wrap ? maxWidth : 0, fontSize, measure, null, _lines);
            }
            TextEllipsis.Cut(_lines, maxLines, wrap ? maxWidth : 0, fontSize, measure, displayOrderRtl);
            _laidOutRtl = displayOrderRtl;
            _laidOutMaxLines = maxLines;
            _laidOutText = text;
            _laidOutWidth = maxWidth;
            _laidOutSize = fontSize;
        }
        return _lines;
    }

    void ILaidOutLabel.LayOut() => LayOut();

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
