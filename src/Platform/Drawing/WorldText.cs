using Platform.Content;
using Platform.Scenes;
using Platform.Text;
using Platform.Ui;

namespace Platform.Drawing;

/// <summary>
/// Text standing in the world (a shop sign, a house number): drawn with the camera among the sprites, in
/// draw order, upright at its object's position and scale. The text is in reading order and shaped right
/// to left; a newline starts another line. The object's position is the middle of the lines' height, and
/// their centre, right end or left end by the alignment.
/// </summary>
public sealed class WorldText : Component, IContentValidator
{
    public string text = "";

    /// <summary>The em, in world units.</summary>
    public float fontSize = 0.3f;

    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public int sortingOrder;

    /// <summary>Thicker strokes, as lettering painted with a wide brush.</summary>
    public bool bold;

    /// <summary>Drawn under the letters, a little down and to the right: paint with some depth. Clear draws none.</summary>
    public Color shadowColor = Color.Clear;

    /// <summary>The widest a line may stand, world units: a longer one (a translation's) is drawn smaller to fit; 0 for any width.</summary>
    public float maxWidth;

    private readonly List<string> _lines = [];
    private string? _shapedText;
    private ITextShaper? _shapedWith;
    private float _widestEms;

    /// <summary>Display-order lines, top to bottom, shaped again only when the text changes.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var shaper = Host.TextShaper;
            if (!ReferenceEquals(_shapedText, text) || _shapedWith != shaper)
            {
                _lines.Clear();
                foreach (var line in text.Split('\n'))
                {
                    // A line in a left-to-right script (a translation's) stands as it is written.
                    _lines.Add(shaper is null || !shaper.ReadsRightToLeft(line) ? line : shaper.Shape(line));
                }
                _shapedText = text;
                _shapedWith = shaper;
                _widestEms = 0f;
                if (Host.TextMeasure is { } measure)
                {
                    foreach (var line in _lines)
                    {
                        _widestEms = MathF.Max(_widestEms, measure.Measure(line, 1f));
                    }
                }
            }
            return _lines;
        }
    }

    /// <summary>The em it is drawn at: its size, or smaller where a line is wider than <see cref="maxWidth"/>.</summary>
    public float ShownFontSize
    {
        get
        {
            _ = Lines;
            return maxWidth > 0f && _widestEms * fontSize > maxWidth ? maxWidth / _widestEms : fontSize;
        }
    }

    public void Validate(ContentErrorSink errors)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            errors.Error(nameof(text), "a world text needs some text");
        }
        if (!(fontSize > 0f))
        {
            errors.Error(nameof(fontSize), $"must be more than 0, not {fontSize}");
        }
    }

    protected internal override void OnEnable() => Host.Drawing.World.Add(this);

    protected internal override void OnDisable() => Host.Drawing.World.Remove(this);
}
