using Platform.Hosting;
using Platform.Text;
using Platform.Ui;

namespace Platform.Tests.Text;

/// <summary>A plain label holding right-to-left text the game has already put in display order.</summary>
public sealed class DisplayOrderWrapTests : IDisposable
{
    private readonly HeadlessHost _headless = new();
    private readonly TextLabel _label;

    public DisplayOrderWrapTests()
    {
        _label = _headless.Host.CreateObject("Label").AddComponent<TextLabel>();
        _label.fontSize = 10;
        _label.displayOrderRtl = true;
    }

    public void Dispose() => _headless.Dispose();

    [Theory]
    // Read right to left: "aaa" first. Seven letters fit a line.
    [InlineData("ddd ccc bbb aaa", 70f, new[] { "bbb aaa", "ddd ccc" })]
    [InlineData("ccc bbb aaa", 70f, new[] { "bbb aaa", "ccc" })]
    [InlineData("bb aa\ndd cc", 70f, new[] { "bb aa", "dd cc" })]
    [InlineData("abcdefghij", 70f, new[] { "abcdefghij" })]
    [InlineData("ddd ccc bbb aaa", 0f, new[] { "ddd ccc bbb aaa" })]
    [InlineData("", 70f, new[] { "" })]
    public void ALongLineBreaksSoThatItsRightEndComesFirst(string display, float width, string[] lines)
    {
        _label.text = display;

        // At size 10, "bbb aaa" is 70 wide and fits exactly; adding " ccc" makes 110, so "ddd ccc"
        // goes second. A single word too wide stays whole, and width 0 turns wrapping off.
        Assert.Equal(lines, _label.GetLines(width, new CharMeasure()));
    }

    [Fact]
    public void LeftToRightTextStillBreaksFromTheLeft()
    {
        _label.displayOrderRtl = false;
        _label.text = "aaa bbb ccc";

        Assert.Equal(["aaa bbb", "ccc"], _label.GetLines(70f, new CharMeasure()));
    }

    /// <summary>
    /// Cut to its lines, the last one kept ends in "…" where the text reads on (the left end of display-order
    /// right-to-left text), shortened to fit; text within the lines, or no limit, is left whole.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "ccc bbb aaa fff eee ddd", new[] { "eee ddd", "…aa fff" })]
    [InlineData(false, 2, "aaa bbb ccc ddd eee fff", new[] { "aaa bbb", "ccc dd…" })]
    [InlineData(true, 2, "bbb aaa", new[] { "bbb aaa" })]
    [InlineData(true, 0, "ccc bbb aaa fff eee ddd", new[] { "eee ddd", "aaa fff", "ccc bbb" })]
    public void TextPastItsLinesIsCutWithAnEllipsisWhereItReadsOn(bool rtl, int maxLines, string text, string[] lines)
    {
        _label.displayOrderRtl = rtl;
        _label.maxLines = maxLines;
        _label.text = text;

        Assert.Equal(lines, _label.GetLines(70f, new CharMeasure()));
    }

    private sealed class CharMeasure : ITextMeasure
    {
        public float Measure(string displayText, float fontSize) => displayText.Length * fontSize;
    }
}
