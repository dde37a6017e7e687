namespace Platform.Text;

/// <summary>
/// A text being typed out letter by letter. The whole text is laid out and shaped once, so words keep
/// their lines while it types and every letter shows in the shape it has in the finished line (a final
/// form never turns medial as the next letter comes); every prefix's lines are made up front, so a typing
/// frame allocates nothing. A line grows from its right edge, where right-to-left text ends when it is
/// aligned to the right: a typed line shows the end of its finished display line, each glyph in place.
/// </summary>
internal sealed class TypedTextLayout
{
    private readonly List<string> _reading = [];
    private readonly List<string> _shaped = [];
    private readonly List<int> _starts = [];
    private readonly List<string> _visible = [];
    private string _text = "";
    private string[] _prefixes = [];
    private string[] _partial = [];
    private int[] _sources = [];
    private bool _laidOut;
    private float _width = -1;
    private float _size = -1;
    private ITextShaper? _shaper;
    private int _shown = -1;

    /// <summary>Lines of the whole text, as it was last laid out.</summary>
    public int LineCount { get; private set; }

    /// <summary>Width of the whole text's last line, as it was last laid out.</summary>
    public float LastLineWidth { get; private set; }

    public void Begin(string fullText)
    {
        _text = fullText;
        _prefixes = new string[fullText.Length + 1];
        for (var i = 0; i < fullText.Length; i++)
        {
            _prefixes[i] = fullText[..i];
        }
        _prefixes[fullText.Length] = fullText;
        _laidOut = false;
        _shown = -1;
    }

    public string Prefix(int count) => _prefixes.Length == 0 ? "" : _prefixes[Math.Clamp(count, 0, _prefixes.Length - 1)];

    /// <summary>The shown text is one of this layout's prefixes (the very instance it handed out).</summary>
    public bool Holds(string shown) => shown.Length < _prefixes.Length && ReferenceEquals(_prefixes[shown.Length], shown);

    public IReadOnlyList<string> Lines(int count, float maxWidth, float fontSize, ITextMeasure measure, ITextShaper? shaper)
    {
        if (!_laidOut || _width != maxWidth || _size != fontSize || _shaper != shaper)
        {
            LayOut(maxWidth, fontSize, measure, shaper);
        }
        if (count != _shown)
        {
            Fill(count);
            _shown = count;
        }
        return _visible;
    }

    private void LayOut(float maxWidth, float fontSize, ITextMeasure measure, ITextShaper? shaper)
    {
        TextWrapper.WrapReadingOrder(_text, maxWidth, fontSize, measure, shaper, _reading);
        _starts.Clear();
        _shaped.Clear();
        _partial = new string[_text.Length + 1];
        var start = 0;
        foreach (var line in _reading)
        {
            _starts.Add(start);
            var shaped = Shape(line, shaper);
            _shaped.Add(shaped);
            for (var k = start + 1; k < start + line.Length; k++)
            {
                _partial[k] = shaper is null ? line[..(k - start)] : Revealed(shaped, k - start);
            }
            start += line.Length + 1;
        }
        LineCount = _reading.Count;
        LastLineWidth = _shaped.Count == 0 ? 0f : measure.Measure(_shaped[^1], fontSize);
        _laidOut = true;
        _width = maxWidth;
        _size = fontSize;
        _shaper = shaper;
        _shown = -1;
    }

    private string Shape(string line, ITextShaper? shaper)
    {
        if (shaper is null)
        {
            return line;
        }
        if (_sources.Length < line.Length)
        {
            _sources = new int[Math.Max(line.Length, _sources.Length * 2)];
        }
        return shaper.Shape(line, _sources.AsSpan(0, line.Length));
    }

    /// <summary>
    /// The end of the shaped line from its first glyph made of the first <paramref name="typed"/> letters:
    /// in right-to-left text, those letters' glyphs. A left-to-right run inside shows whole once its
    /// first letter is typed, as its glyphs start from its left.
    /// </summary>
    private string Revealed(string shaped, int typed)
    {
        for (var j = 0; j < shaped.Length; j++)
        {
            if (_sources[j] < typed)
            {
                return shaped[j..];
            }
        }
        return "";
    }

    private void Fill(int count)
    {
        _visible.Clear();
        for (var j = 0; j < _reading.Count; j++)
        {
            var start = _starts[j];
            if (count >= start + _reading[j].Length)
            {
                _visible.Add(_shaped[j]);
                continue;
            }
            if (count > start)
            {
                _visible.Add(_partial[count]);
            }
            break;
        }
    }
}
