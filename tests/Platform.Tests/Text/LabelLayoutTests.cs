/*
 * Tests that a headless frame breaks labels into lines at their rectangle's width, and that
 * reading a label between frames gives current lines. The constructor puts a right-to-left label
 * and a plain one, each 70 units wide, on one canvas. Tests then set texts, call Step to run a
 * frame, and read the lines. The fixed-width measure makes each expected width a matter of
 * counting letters.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Text;
using Platform.Ui;

namespace Platform.Tests.Text;

/// <summary>The frame lays labels out with the host's measure: a headless run has their lines, with no renderer at all.</summary>
public sealed class LabelLayoutTests : IDisposable
{
    // Ten units a letter at size 10: seven letters fit the 70 units wide rectangle.
    private readonly HeadlessHost _headless = new(textMeasure: new CharMeasure());
    private readonly RtlTextLabel _rtl;
    private readonly TextLabel _plain;
    private readonly UiRect _rect;

    public LabelLayoutTests()
    {
        var host = _headless.Host;
        host.BeginBatch();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = host.CreateObject("Label", canvas.transform);
        _rect = label.AddComponent<UiRect>();
        _rect.sizeDelta = new Vector2(70, 100);
        _rtl = label.AddComponent<RtlTextLabel>();
        _rtl.fontSize = 10;
        var plain = host.CreateObject("Plain", canvas.transform);
        plain.AddComponent<UiRect>().sizeDelta = new Vector2(70, 100);
        _plain = plain.AddComponent<TextLabel>();
        _plain.fontSize = 10;
        host.EndBatch();
    }

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void AFrameLaysEveryLabelOutAtItsRectanglesWidth()
    {
        _rtl.text = "aaa bbb ccc ddd";
        _plain.text = "aa bb cc";

        _headless.Step();

        // "aaa bbb" is 7 letters, spaces included, and fills the 70 units exactly; a line as wide
        // as the rectangle still fits.
        Assert.Equal(["aaa bbb", "ccc ddd"], _rtl.Lines);
        Assert.Equal((2, 70f), (_rtl.LineCount, _rtl.LastLineWidth));
        Assert.Equal(["aa bb", "cc"], _plain.Lines);
    }

    [Fact]
    public void AReadAfterTheTextOrTheWidthChangedGivesTheLinesOfNowNotOfTheLastFrame()
    {
        _rtl.text = "aaa bbb ccc ddd";
        _headless.Step();

        _rtl.text = "aaa";
        // No Step in between: the read itself must notice the new text, 3 letters of 10 units.
        Assert.Equal((1, 30f), (_rtl.LineCount, _rtl.LastLineWidth));
        _rtl.text = "aaa bbb ccc ddd";
        // The text is back to what the last frame laid out, so only the width differs now: 15
        // letters take 150 of 200 units.
        _rect.sizeDelta = new Vector2(200, 100);
        Assert.Equal(["aaa bbb ccc ddd"], _rtl.Lines);
    }

    [Fact]
    public void ALaidOutLabelIsNotLaidOutAgainAndAFrameAllocatesNothing()
    {
        _rtl.text = "aaa bbb ccc ddd";
        _plain.text = "aa bb cc";
        // The first frame does the layout and its allocations, so the measured one has nothing
        // changed to work on.
        _headless.Step();
        var lines = _rtl.Lines;

        var before = GC.GetAllocatedBytesForCurrentThread();
        _headless.Step();
        // Read before the assertions, which may allocate themselves; the counter covers this
        // thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The same list object, not just equal lines, shows that the layout was kept.
        Assert.Same(lines, _rtl.Lines);
        Assert.Equal(0, allocated);
    }

    private sealed class CharMeasure : ITextMeasure
    {
        public float Measure(string displayText, float fontSize) => displayText.Length * fontSize;
    }
}
