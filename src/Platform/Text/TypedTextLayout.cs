namespace Platform.Text;

/// <summary>
/// A text being typed out letter by letter. The whole text is laid out once, so words keep their
/// lines while it types, and every prefix's lines are made up front: a typing frame allocates nothing.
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
    private bool _laidOut;
    private float _width = -1;
    private float _size = -1;
    private ITextShaper? _shaper;
    private int _shown = -1;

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
            _shaped.Add(Shape(line, shaper));
            for (var k = start + 1; k < start + line.Length; k++)
            {
                _partial[k] = Shape(_text[start..k], shaper);
            }
            start += line.Length + 1;
        }
        _laidOut = true;
        _width = maxWidth;
        _size = fontSize;
        _shaper = shaper;
        _shown = -1;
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

    private static string Shape(string line, ITextShaper? shaper) => shaper is null ? line : shaper.Shape(line);
}
