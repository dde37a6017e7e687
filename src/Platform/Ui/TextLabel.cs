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

    private readonly List<string> _lines = [];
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

    /// <summary>Lines to draw, laid out again only when the text, width or size changed.</summary>
    public IReadOnlyList<string> GetLines(float maxWidth, ITextMeasure measure)
    {
        if (!ReferenceEquals(_laidOutText, text) || _laidOutWidth != maxWidth || _laidOutSize != fontSize || _laidOutRtl != displayOrderRtl)
        {
            if (displayOrderRtl)
            {
                TextWrapper.WrapFromRight(text, wrap ? maxWidth : 0, fontSize, measure, _lines);
            }
            else
            {
                TextWrapper.Wrap(text, wrap ? maxWidth : 0, fontSize, measure, null, _lines);
            }
            _laidOutRtl = displayOrderRtl;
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
