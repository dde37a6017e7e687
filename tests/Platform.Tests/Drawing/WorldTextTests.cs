/*
 * Checks how a world text turns its string into drawn lines and which scene fields the content
 * loader refuses. The small shaper and measure at the end replace the host's own, so the expected
 * lines and sizes can be worked out by hand.
 */
using Platform.Content;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Tests.Content;
using Platform.Text;

namespace Platform.Tests.Drawing;

public sealed class WorldTextTests
{
    [Fact]
    public void ItsLinesAreShapedByTheHostsShaperAndShapedAgainWhenTheTextChanges()
    {
        using var headless = new HeadlessHost(textShaper: new Mirror());
        var sign = headless.Host.CreateObject("Sign").AddComponent<WorldText>();
        sign.text = "سنگک\nپست ۱۲";

        Assert.Equal(["کگنس", "۲۱ تسپ"], sign.Lines);
        var first = sign.Lines;
        // The same string instance on a second read shows that unchanged text is not shaped again.
        Assert.Same(first[0], sign.Lines[0]);

        sign.text = "چای";

        Assert.Equal(["یاچ"], sign.Lines);
    }

    /// <summary>
    /// Twelve characters at 0.3 take 3.6 units, so a limit of 3 shrinks them to 0.3 * 3 / 3.6 =
    /// 0.25. The longest line decides, not the whole text, and a limit of 0 leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData("Thanks", 0f, 0.3f)]
    [InlineData("Thanks", 3f, 0.3f)]
    [InlineData("Thanks, son!\nGo safely.", 3f, 0.25f)]
    public void ALineWiderThanItsMostIsDrawnSmallerToFit(string text, float maxWidth, float shown)
    {
        using var headless = new HeadlessHost(textMeasure: new CharMeasure());
        var line = headless.Host.CreateObject("Line").AddComponent<WorldText>();
        line.fontSize = 0.3f;
        line.maxWidth = maxWidth;
        line.text = text;

        Assert.Equal(shown, line.ShownFontSize, 0.0001f);
    }

    [Theory]
    [InlineData("\"text\": \" \"", "text", "a world text needs some text")]
    [InlineData("\"text\": \"نان\", \"fontSize\": 0", "fontSize", "must be more than 0, not 0")]
    public void ASignWithNothingToShowIsAContentError(string fields, string field, string message)
    {
        using var folder = new ContentFolder();
        // The doubled dollar sign keeps single braces as JSON; only the double-braced part is
        // filled in.
        folder.Write("scenes/Street.json", $$"""
            {"name": "Street", "objects": [{"name": "Sign", "components": [{"type": "WorldText", {{fields}}}]}]}
            """);

        var error = Assert.Single(folder.Loader().Check());

        Assert.Equal(new ContentError("scenes/Street.json", "$.objects[0].components[0]." + field, message), error);
    }

    /// <summary>Reverses each line, as a right-to-left shaper turns reading order into display order.</summary>
    private sealed class Mirror : ITextShaper
    {
        public string Shape(string readingOrder)
        {
            var chars = readingOrder.ToCharArray();
            Array.Reverse(chars);
            return new string(chars);
        }

        /// <summary>
        /// Throws so that a text shaped through this overload fails the test.
        /// </summary>
        public string Shape(string readingOrder, Span<int> sources) => throw new NotSupportedException();
    }

    /// <summary>Every character an em wide.</summary>
    private sealed class CharMeasure : ITextMeasure
    {
        public float Measure(string displayText, float fontSize) => displayText.Length * fontSize;
    }
}
