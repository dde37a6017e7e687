using Game.Text;

namespace Game.Tests.Text;

public class FaTests
{
    [Theory]
    [InlineData("0633 0644 0627 0645", "0645 FE8E FEE0 FEB3")] // no lam-alef ligature; alef does not join forward
    [InlineData("0628 0628 0628", "FE90 FE92 FE91")]
    [InlineData("062F 0631", "0631 FEA9")] // form 0 of a Persian letter is the letter itself
    [InlineData("064A", "FEF1")] // form 0 of the Arabic letters is their isolated form
    [InlineData("0643 0627", "FE8E FEDB")]
    [InlineData("FE8F 0627", "FE8E FE91")] // an isolated presentation form is shaped like its letter
    [InlineData("0628 0650 0646", "0646 0650 0628")] // marks are no keys and break the joining
    [InlineData("0645 06CC 200C 062E", "062E 200C FBFD FEE3")]
    [InlineData("0633 0020 0061 0062 0020 0645", "0645 0020 0061 0062 0020 0633")]
    [InlineData("0633 06F1 06F2", "06F1 06F2 0633")] // Persian digits keep their order
    [InlineData("", "")]
    public void FaConvertLineShapesAndReversesOneLine(string input, string expected)
    {
        Assert.Equal(expected, CodePoints.Format(Fa.faConvertLine(CodePoints.Parse(input))));
    }

    [Theory]
    [InlineData("Hello World", "Hello World")]
    [InlineData("12", "\u0661\u0662")]
    [InlineData("a1 b2", "a\u0661 b\u0662")]
    public void FaConvertLeavesTextWithoutPersianLettersInOrder(string input, string expected)
    {
        Assert.Equal(expected, Fa.faConvert(input));
    }

    [Theory]
    [InlineData("0628 0627 000A 062F 0631", "FE8E FE91 000A 0631 FEA9")]
    [InlineData("0628 0627 000D 000A 062F 0631", "FE8E FE91 000A 0631 FEA9")]
    [InlineData("0628 0627 000D 000D 062F", "FE8E FE91 000A 000A 062F")]
    [InlineData("062F 0631 000A", "0631 FEA9")] // the final line break is dropped
    public void FaConvertKeepsTheOrderOfLines(string input, string expected)
    {
        Assert.Equal(expected, CodePoints.Format(Fa.faConvert(CodePoints.Parse(input))));
    }

    [Theory]
    [InlineData('\u0628', '\u0628', '\u0628', '\uFE92')]
    [InlineData('\u0627', '\u0628', '\u0628', '\uFE91')]
    [InlineData('\u0628', '\u0628', 'a', '\uFE90')]
    [InlineData('\0', '\u0628', '\0', '\u0628')]
    [InlineData('\u0628', 'x', '\u0628', 'x')]
    public void ConvertCharPicksTheFormFromTheNeighbours(char prev, char curr, char next, char expected)
    {
        Assert.Equal(expected, Fa.convertChar(prev, curr, next));
    }

    [Theory]
    [InlineData('\u0600', true)]
    [InlineData('\u06FF', true)]
    [InlineData('\uFE70', true)]
    [InlineData('\uFEFF', true)]
    [InlineData('\u05FF', false)]
    [InlineData('\u0700', false)]
    [InlineData('\uFB56', false)]
    [InlineData('a', false)]
    public void IsFarsiCoversTheArabicBlockAndFormsB(char ch, bool expected)
    {
        Assert.Equal(expected, Fa.isFarsi(ch));
    }
}
