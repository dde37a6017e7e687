/*
 * Checks PersianChar at three levels: the table of class words and forms, reshape, which picks
 * contextual forms in reading order, and DisplayPersianText, which also reverses each line for
 * display. The later levels rest on the table, so a wrong row there tends to show up in the
 * shaping tests as well. Texts are written as hexadecimal code points, which CodePoints turns into
 * strings and back, so that failures stay readable.
 */
using Game.Text;

namespace Game.Tests.Text;

public class PersianCharTests
{
    private readonly PersianChar _persianChar = new();

    [Fact]
    public void TableHoldsEveryRowWithItsClassWordAndForms()
    {
        var expected = new Dictionary<char, (int ClassWord, int[] Forms)>();
        // Adds letters whose forms are consecutive code points, given as pairs of letter and first
        // form. "0628 FE8F" with four forms gives FE8F, FE90, FE91 and FE92: isolated, final,
        // initial and medial, in the order getShape numbers them. A letter listed twice makes Add
        // throw.
        void Consecutive(int classWord, int formCount, string pairs)
        {
            // Pairs are split on single spaces, so each joined piece of the lists below has to end
            // with one.
            string[] parts = pairs.Split(' ');
            for (int k = 0; k < parts.Length; k += 2)
            {
                int first = Convert.ToInt32(parts[k + 1], 16);
                expected.Add((char)Convert.ToInt32(parts[k], 16), (classWord, Enumerable.Range(first, formCount).ToArray()));
            }
        }

        Consecutive(2177, 4, "0626 FE89 0628 FE8F 062A FE95 062B FE99 062C FE9D 062D FEA1 062E FEA5 0633 FEB1 0634 FEB5 "
            + "0635 FEB9 0636 FEBD 0637 FEC1 0638 FEC5 0639 FEC9 063A FECD 0641 FED1 0642 FED5 0643 FED9 0645 FEE1 "
            + "0646 FEE5 0647 FEE9 064A FEF1 0679 FB66 067A FB5E 067B FB52 067E FB56 067F FB62 0680 FB5A 0683 FB76 "
            + "0684 FB72 0686 FB7A 0687 FB7E 06A4 FB6A 06A6 FB6E 06A9 FB8E 06AD FBD3 06AF FB92 06B1 FB9A 06B3 FB96 "
            + "06BB FBA0 06BE FBAA 06C1 FBA6 06CC FBFC 06D0 FBE4");
        // Lam has four forms like the letters above but a class word of its own; it is the letter
        // that merges with a following alef.
        Consecutive(2179, 4, "0644 FEDD");
        // These letters do not join forward, so they have only the isolated and the final form.
        Consecutive(2052, 2, "0624 FE85 0629 FE93 062F FEA9 0630 FEAB 0631 FEAD 0632 FEAF 0648 FEED 0649 FEEF 0671 FB50 "
            + "0688 FB88 068C FB84 068D FB82 068E FB86 0691 FB8C 0698 FB8A 06BA FB9E 06C0 FBA4 06C5 FBE0 06C6 FBD9 "
            + "06C7 FBD7 06C8 FBDB 06C9 FBE2 06CB FBDE 06D2 FBAE 06D3 FBB0");
        // For the alefs, forms 2 and 3 are not initial and medial but the lam-alef ligatures,
        // isolated and final. For 0627 these are FEFB and FEFC, the results reshape gives for
        // lam-alef alone and after a joining letter.
        expected.Add('\u0622', (2054, [0xFE81, 0xFE82, 0xFEF5, 0xFEF6]));
        expected.Add('\u0623', (2054, [0xFE83, 0xFE84, 0xFEF7, 0xFEF8]));
        expected.Add('\u0625', (2054, [0xFE87, 0xFE88, 0xFEF9, 0xFEFA]));
        expected.Add('\u0627', (2054, [0xFE8D, 0xFE8E, 0xFEFB, 0xFEFC]));
        expected.Add('\u0621', (7, [0xFE80]));
        expected.Add('\u0640', (2184, [0x0640, 0x0640, 0x0640, 0x0640]));
        // The tanween marks 064B to 064D have another class word than 064E to 0652. In reshape the
        // difference shows as 064B breaking the joining between two letters while 0650 does not.
        for (char mark = '\u064B'; mark <= '\u0652'; mark++)
        {
            expected.Add(mark, (mark <= '\u064D' ? 12 : 10, [mark]));
        }

        for (char digit = '\u0660'; digit <= '\u0669'; digit++)
        {
            expected.Add(digit, (11, [digit, digit, digit, digit]));
        }

        expected.Add('\u066E', (14, [0x065E]));
        expected.Add('\u066F', (14, [0x065F]));

        // Walks the whole range and not just the expected rows, so that the gaps are checked too:
        // a character without a row must have class word 15 and four zero forms.
        for (char ch = '\u0621'; ch <= '\u06D3'; ch++)
        {
            (int classWord, int[] forms) = expected.TryGetValue(ch, out var row) ? row : (15, [0, 0, 0, 0]);
            // The message names the code point, since the loop would otherwise not tell which
            // character failed.
            Assert.True(classWord == _persianChar.getCase(ch), $"class word of U+{(int)ch:X4}");
            for (int k = 0; k < forms.Length; k++)
            {
                Assert.True(forms[k] == _persianChar.getShape(ch, k), $"form {k} of U+{(int)ch:X4}");
            }
        }
    }

    [Theory]
    [InlineData('\u0620')]
    [InlineData('\u06D4')]
    [InlineData('a')]
    [InlineData('\u06F1')]
    public void CharactersOutsideTheTableHaveNoClass(char ch)
    {
        // 0620 and 06D4 lie directly outside the table's range of 0621 to 06D3, so they catch a
        // bound that is off by one.
        Assert.Equal(PersianChar.NOTARABIC_CHAR, _persianChar.getCase(ch));
    }

    [Theory]
    [InlineData("0644 0627", "FEFB")] // lam-alef alone: the isolated ligature
    [InlineData("0628 0644 0627", "FE91 FEFC")] // after a joining letter: the final ligature
    [InlineData("0644 0622 0644 0623 0644 0625", "FEF5 FEF7 FEF9")]
    [InlineData("0633 0644 0627 0645", "FEB3 FEFC FEE1")]
    [InlineData("0644 064E 0627", "FEDF 064E FE8E")] // a mark between lam and alef: joined, no ligature
    [InlineData("0628 0650 0646", "FE91 0650 FEE6")] // a vowel mark does not break the joining
    [InlineData("0628 064B 0646", "FE8F 064B FEE5")] // a tanween does
    [InlineData("0628 0628 0628", "FE91 FE92 FE90")]
    [InlineData("062F 0628", "FEA9 FE8F")] // dal does not join forward
    [InlineData("0628 062F", "FE91 FEAA")]
    [InlineData("0628 0621", "FE8F FE80")] // hamza joins neither side
    [InlineData("0628 0640 0628", "FE91 0640 FE90")] // tatweel joins both sides
    [InlineData("0628 0647 0020 0645 0646", "FE91 FEEA 0020 FEE3 FEE6")]
    [InlineData("0645 06CC 200C 062E", "FEE3 FBFD 200C FEA5")] // ZWNJ breaks the joining
    [InlineData("067E 06A9 06AF 0698", "FB58 FB91 FB95 FB8B")]
    [InlineData("0661 0628", "0661 FE8F")]
    [InlineData("066E 0628", "066E FE8F")] // letters without presentation forms pass through
    [InlineData("0041 0062", "0041 0062")]
    [InlineData("", "")]
    public void ReshapeGivesContextualFormsInReadingOrder(string input, string expected)
    {
        // The result is still in reading order: 0633 0644 0627 0645 gives FEB3 FEFC FEE1, which
        // DisplayPersianText turns round to FEE1 FEFC FEB3.
        Assert.Equal(expected, CodePoints.Format(_persianChar.reshape(CodePoints.Parse(input))));
    }

    [Theory]
    [InlineData("0633 0020 0031 0032 002E 0035 0020 062F", "FEA9 0020 0031 0032 002E 0035 0020 FEB1")]
    [InlineData("0628 0627 0020 0031 0030 0025", "0025 0031 0030 0020 FE8E FE91")] // after Persian letters the digits are an Arabic number: the sign is not theirs
    [InlineData("00AB 0633 00BB", "00AB FEB1 00BB")] // guillemets mirrored as in every label
    [InlineData("0633 0020 06F1 06F2", "06F1 06F2 0020 FEB1")] // Persian digits read left to right too
    [InlineData("0633 0020 0661 066B 0665", "0661 066B 0665 0020 FEB1")]
    [InlineData("0628 0627 000A 062F", "FE8E FE91 000A FEA9")] // each line reversed on its own
    [InlineData("0628 0627 000D 000A 062F 0020 0031", "FE8E FE91 000D 000A 0031 0020 FEA9")]
    [InlineData("0633 0644 0627 0645", "FEE1 FEFC FEB3")]
    public void DisplayPersianTextReversesEachLineKeepingNumbers(string input, string expected)
    {
        // Line breaks keep their place, CR LF included, and only the text between them is
        // reversed, with numbers left readable.
        Assert.Equal(expected, CodePoints.Format(_persianChar.DisplayPersianText(CodePoints.Parse(input))));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void DisplayPersianTextOfNothingIsEmpty(string? input)
    {
        Assert.Equal("", _persianChar.DisplayPersianText(input));
    }

    [Fact]
    public void LongTextIsShapedLikeShortText()
    {
        // The trailing space ends the joining, so the copies are shaped alike. Reversal puts that
        // space in front, and since the copies are equal, the reversed text is the reversed word
        // repeated. Lam-alef shrinks each copy from five characters to four, so 500 characters
        // become 400.
        string word = CodePoints.Parse("0633 0644 0627 0645 0020");
        string shapedWord = CodePoints.Parse("0020 FEE1 FEFC FEB3");
        string text = string.Concat(Enumerable.Repeat(word, 100));

        Assert.Equal(string.Concat(Enumerable.Repeat(shapedWord, 100)), _persianChar.DisplayPersianText(text));
    }
}
