using Game.Text;

namespace Game.Tests.Text;

public class GameTextShaperTests
{
    private readonly GameTextShaper _shaper = new();

    [Theory]
    [InlineData("0633 0644 0627 0645", "FEE1 FEFC FEB3")] // lam-alef ligature, then reversed
    [InlineData("0628 0647 0020 0645 0646", "FEE6 FEE3 0020 FEEA FE91")]
    [InlineData("0645 06CC 200C 062E 0648 0627 0645", "FEE1 FE8D FEEE FEA7 200C FBFD FEE3")] // ZWNJ stays between its letters
    [InlineData("0628 0650 0646", "FEE6 0650 FE91")] // a mark stays with its letter
    [InlineData("0633 0020 D83D DE00", "D83D DE00 0020 FEB1")] // a surrogate pair is not torn apart
    [InlineData("", "")]
    public void PersianIsShapedAndReversed(string input, string expected)
    {
        Assert.Equal(expected, Shape(input));
    }

    [Theory]
    [InlineData("0633 0020 0031 0032 0020 0645", "FEE1 0020 0031 0032 0020 FEB1")]
    [InlineData("0633 0020 06F1 06F2 06F3", "06F1 06F2 06F3 0020 FEB1")] // Persian digits read left to right
    [InlineData("0633 0020 0661 0662", "0661 0662 0020 FEB1")]
    [InlineData("0633 0020 0031 0032 002E 0035", "0031 0032 002E 0035 0020 FEB1")] // a decimal point stays inside
    [InlineData("0633 0020 06F1 002C 06F2 06F3 06F4", "06F1 002C 06F2 06F3 06F4 0020 FEB1")]
    [InlineData("0633 0020 0031 0020 0032", "0032 0020 0031 0020 FEB1")] // two numbers are two words
    [InlineData("0031 0030 0025", "0031 0030 0025")]
    [InlineData("0633 002E", "002E FEB1")] // the full stop ends the sentence on the left
    public void NumbersKeepTheirOrderInsideTheReversedLine(string input, string expected)
    {
        Assert.Equal(expected, Shape(input));
    }

    [Theory]
    [InlineData("0633 0020 0061 0062 0063 0020 0645", "FEE1 0020 0061 0062 0063 0020 FEB1")]
    [InlineData("0633 0020 0061 0062 0020 0063 0064 0020 0645", "FEE1 0020 0061 0062 0020 0063 0064 0020 FEB1")] // two Latin words, one stretch
    [InlineData("0633 0020 0061 0062 0020 0031 0032", "0061 0062 0020 0031 0032 0020 FEB1")] // a number after a Latin word joins it
    [InlineData("0061 0062 0020 0633", "FEB1 0020 0061 0062")] // a line that starts in Latin still reads from the right
    [InlineData("0633 0020 0061 0062 002E", "002E 0061 0062 0020 FEB1")]
    [InlineData("0061 00E9 0301 0020 0633", "FEB1 0020 0061 00E9 0301")] // a combining accent stays on its Latin letter
    public void LatinWordsKeepTheirOrder(string input, string expected)
    {
        Assert.Equal(expected, Shape(input));
    }

    [Theory]
    [InlineData("0028 0633 0029", "0028 FEB1 0029")]
    [InlineData("0633 0020 0028 0061 0062 0029", "0028 0061 0062 0029 0020 FEB1")]
    [InlineData("0633 0020 0028 0031 0032 0029", "0028 0031 0032 0029 0020 FEB1")]
    [InlineData("0061 0020 0028 0062 0029 0020 0633", "FEB1 0020 0061 0020 0028 0062 0029")] // Latin brackets stay as they are
    [InlineData("00AB 0633 00BB 0020 005B 0645 005D", "005B FEE1 005D 0020 00AB FEB1 00BB")]
    public void BracketsInRightToLeftTextAreMirrored(string input, string expected)
    {
        Assert.Equal(expected, Shape(input));
    }

    [Fact]
    public void LongLineIsShapedLikeShortOnes()
    {
        string word = CodePoints.Parse("0633 0644 0627 0645 0020 0031 0032 0020");
        string shapedWord = CodePoints.Parse("0020 0031 0032 0020 FEE1 FEFC FEB3");
        string line = string.Concat(Enumerable.Repeat(word, 60));

        Assert.Equal(CodePoints.Format(string.Concat(Enumerable.Repeat(shapedWord, 60))), CodePoints.Format(_shaper.Shape(line)));
    }

    [Theory]
    [InlineData("0633 0644 0627 0645", new[] { 3, 2, 0 })] // the lam-alef ligature is made when its alef is there
    [InlineData("0633 0020 06F1 06F2", new[] { 2, 3, 1, 0 })] // the digits keep their order
    [InlineData("0628 0650 0646", new[] { 2, 1, 0 })]
    [InlineData("0633 0020 0061 0062", new[] { 2, 3, 1, 0 })]
    public void EachDisplayedCharacterNamesTheLetterItIsMadeOf(string input, int[] sources)
    {
        var text = CodePoints.Parse(input);
        var found = new int[text.Length];

        var shaped = _shaper.Shape(text, found);

        Assert.Equal(_shaper.Shape(text), shaped);
        Assert.Equal(sources, found[..shaped.Length]);
    }

    private string Shape(string input)
    {
        return CodePoints.Format(_shaper.Shape(CodePoints.Parse(input)));
    }
}
