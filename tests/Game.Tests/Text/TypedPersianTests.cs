/*
 * Types a line into an RtlTextLabel one character at a time and compares the wrapped lines of each
 * prefix with those TextWrapper gives for the complete text. The host and FinishedLines both use a
 * GameTextShaper, and both sides share one CharMeasure, so a difference comes from the typing
 * itself.
 */
using Game.Text;
using Platform.Hosting;
using Platform.Text;
using Platform.Ui;

namespace Game.Tests.Text;

/// <summary>A Persian line typed out in a right-aligned label, every letter in the shape it has in the finished line.</summary>
public sealed class TypedPersianTests : IDisposable
{
    // A lam-alef, letters that join on both sides and on one, a Persian number and a Latin word.
    private const string Line = "سلام عباس! یک ماه و ۱۲ روز مانده، با Teymoor.";

    private readonly HeadlessHost _headless = new(textShaper: new GameTextShaper());
    private readonly RtlTextLabel _label;

    public TypedPersianTests()
    {
        _label = _headless.Host.CreateObject("Label").AddComponent<RtlTextLabel>();
        _label.fontSize = 10;
    }

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void EveryTypedPrefixShowsTheEndOfItsFinishedLineAndGrowsLetterByLetter()
    {
        var measure = new CharMeasure();
        var finished = FinishedLines(measure);
        // With a single line the test would say nothing about words staying on their line while
        // typing.
        Assert.True(finished.Count > 1, "the line does not wrap");
        var shown = 0;

        _label.BeginTyping(Line);
        for (var i = 0; i <= Line.Length; i++)
        {
            _label.text = _label.TypedPrefix(i);
            var lines = _label.GetLines(200, measure);

            for (var j = 0; j < lines.Count; j++)
            {
                // Right-to-left text grows towards the left, so what has been typed is a suffix of
                // the finished display line.
                Assert.True(finished[j].EndsWith(lines[j], StringComparison.Ordinal),
                    $"typed {i}: line {j} \"{lines[j]}\" is not the end of \"{finished[j]}\"");
            }
            var count = lines.Sum(l => l.Length);
            // Equal counts are allowed because a typed character need not add a glyph: lam and
            // alef share one.
            Assert.True(count >= shown, $"typed {i}: fewer glyphs than before");
            shown = count;
        }
        Assert.Equal(finished, _label.GetLines(200, measure));
        Assert.Equal(finished.Count, _label.LineCount);
    }

    private List<string> FinishedLines(ITextMeasure measure)
    {
        var lines = new List<string>();
        TextWrapper.Wrap(Line, 200, 10, measure, new GameTextShaper(), lines);
        return lines;
    }

    private sealed class CharMeasure : ITextMeasure
    {
        /// <summary>
        /// Each character is as wide as the font size, so a width of 200 at size 10 holds 20
        /// characters.
        /// </summary>
        public float Measure(string displayText, float fontSize) => displayText.Length * fontSize;
    }
}
