/*
 * Checks that RtlTextLabel keeps its line breaks steady while text is typed out letter by letter.
 * BeginTyping takes the whole text, TypedPrefix gives its first letters, and GetLines must break
 * them where the whole text breaks. Reverser stands in for real shaping by reversing each string,
 * so expected lines are written in reading order and reversed before comparing.
 */
using Platform.Hosting;
using Platform.Text;
using Platform.Ui;

namespace Platform.Tests.Text;

public sealed class TypedTextTests : IDisposable
{
    private const string Text = "aaa bbb ccc ddd";

    private readonly HeadlessHost _headless = new(textShaper: new Reverser());
    private readonly RtlTextLabel _label;
    private readonly CharMeasure _measure = new();

    public TypedTextTests()
    {
        _label = _headless.Host.CreateObject("Label").AddComponent<RtlTextLabel>();
        _label.fontSize = 10;
    }

    public void Dispose() => _headless.Dispose();

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(2, new[] { "aa" })]
    [InlineData(5, new[] { "aaa b" })]
    [InlineData(7, new[] { "aaa bbb" })]
    [InlineData(8, new[] { "aaa bbb" })]
    [InlineData(10, new[] { "aaa bbb", "cc" })]
    [InlineData(15, new[] { "aaa bbb", "ccc ddd" })]
    public void ATypedPrefixKeepsTheLineBreaksOfTheWholeText(int typed, string[] reading)
    {
        // 7 letters fit; "aaa bbb ccc" would be the first line's candidate and does not.
        _label.BeginTyping(Text);
        // For 10 the prefix is "aaa bbb cc": the break after "bbb" is already there. For 8 it ends
        // in a space, which the line drops.
        _label.text = _label.TypedPrefix(typed);

        var lines = _label.GetLines(70, _measure);

        Assert.Equal(reading.Select(Reverse), lines);
    }

    [Fact]
    public void TypingOutALaidOutTextAllocatesNothing()
    {
        _label.BeginTyping(Text);
        // The first pass may allocate while the layout is built; only the second is measured.
        TypeOut();

        var before = GC.GetAllocatedBytesForCurrentThread();
        TypeOut();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void OtherTextIsLaidOutAsUsual()
    {
        _label.BeginTyping(Text);
        // This is no prefix of the typed text, so its own layout applies: five letters, one line.
        _label.text = "xx yy";

        Assert.Equal(["yy xx"], _label.GetLines(70, _measure));
    }

    private void TypeOut()
    {
        // The bound is inclusive, so both the empty prefix and the full text are covered.
        for (var i = 0; i <= Text.Length; i++)
        {
            _label.text = _label.TypedPrefix(i);
            _label.GetLines(70, _measure);
        }
    }

    private static string Reverse(string s) => new(s.Reverse().ToArray());

    private sealed class Reverser : ITextShaper
    {
        public string Shape(string readingOrder) => Reverse(readingOrder);

        public string Shape(string readingOrder, Span<int> sources)
        {
            for (var i = 0; i < readingOrder.Length; i++)
            {
                // Maps each display position to its reading position: for three letters, 2, 1, 0.
                sources[i] = readingOrder.Length - 1 - i;
            }
            return Reverse(readingOrder);
        }
    }

    private sealed class CharMeasure : ITextMeasure
    {
        public float Measure(string displayText, float fontSize) => displayText.Length * fontSize;
    }
}
