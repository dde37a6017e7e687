using Platform.Drawing;
using Platform.Scenes;
using Platform.Text;

namespace Platform.Ui;

/// <summary>A plain left-to-right label filling its object's rectangle.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public float fontSize = 40f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Left;
    public bool wrap = true;

    private readonly List<string> _lines = [];
    private string? _laidOutText;
    private float _laidOutWidth = -1;
    private float _laidOutSize = -1;

    /// <summary>Lines to draw, laid out again only when the text, width or size changed.</summary>
    public IReadOnlyList<string> GetLines(float maxWidth, ITextMeasure measure)
    {
        if (!ReferenceEquals(_laidOutText, text) || _laidOutWidth != maxWidth || _laidOutSize != fontSize)
        {
            TextWrapper.Wrap(text, wrap ? maxWidth : 0, fontSize, measure, null, _lines);
            _laidOutText = text;
            _laidOutWidth = maxWidth;
            _laidOutSize = fontSize;
        }
        return _lines;
    }
}
