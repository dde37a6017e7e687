using Game.Dialogue;
using Game.Tests.Content;
using Game.Tests.Dialogue;
using Game.Text;
using Platform.Hosting;
using Platform.Text;

namespace Game.Tests.Text;

/// <summary>
/// Every line the dialogue panel shows, as it wraps every shipped line at each text size, is in the order
/// and with the mirrored marks the Unicode bidirectional algorithm gives a right-to-left paragraph (GNU
/// FriBidi's), guillemets at the ends of a line as in its middle; and the panel's label shows exactly it.
/// </summary>
public class ReferenceOrderTests
{
    [Fact]
    public void EveryWrappedLineOfEveryShippedDialogueIsInTheReferenceOrderAtEveryTextSize()
    {
        var shaper = new GameTextShaper();
        using var headless = new HeadlessHost(textShaper: shaper, textMeasure: GameFonts.Metrics);
        ShippedContent.LoadInto(headless.Host);
        headless.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var panel = NewDialogueManager.Instance!.panel!.GetComponent<DialoguePanel>()!;
        var label = panel.text!;
        var dialogues = new List<NewDialogueData>();
        headless.Host.Content.All(dialogues);
        var texts = dialogues.SelectMany(d => d.lines).Select(l => l.text).ToList();
        var wrapped = new List<string>();
        var faults = new List<string>();
        var lines = 0;
        var guillemetEnds = 0;
        foreach (var size in Enum.GetValues<TextSize>())
        {
            panel.ApplyTextSize(size);
            foreach (var text in texts)
            {
                TextWrapper.WrapReadingOrder(text, panel.TextWidth, label.fontSize, GameFonts.Metrics, shaper, wrapped);
                label.text = text;
                var shown = label.GetLines(panel.TextWidth, GameFonts.Metrics);
                Assert.Equal(wrapped.Select(shaper.Shape), shown);
                foreach (var line in wrapped)
                {
                    lines++;
                    guillemetEnds += line.Length > 0 && (line[0] is '«' or '»' || line[^1] is '«' or '»') ? 1 : 0;
                    if (Difference(shaper, line) is { } fault)
                    {
                        faults.Add($"{size}: \"{line}\": {fault}");
                    }
                }
            }
        }

        Assert.True(lines > 1500, $"only {lines} lines");
        Assert.True(guillemetEnds > 10, $"only {guillemetEnds} lines begin or end with a guillemet");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }

    [Theory]
    [InlineData("«هر بادکنک دویست سکه.»")]
    [InlineData("نوشته: «رفتم نماز، زود برمی‌گردم.»")]
    [InlineData("«سلام» گفت و رفت")]
    [InlineData("امیر (Amir) «۱۲» سکه")]
    [InlineData("او گفت: «OK» و رفت.")]
    [InlineData("[«(سلام)»]")]
    public void MarksAndBracketsStandAsTheReferencePutsThem(string line)
    {
        Assert.Null(Difference(new GameTextShaper(), line));
    }

    /// <summary>
    /// Where the game's display order of a line differs from the reference's: the reading-order place each
    /// glyph comes from (a ligature's is its later letter's), and each character that is not a shaped letter.
    /// </summary>
    private static string? Difference(GameTextShaper shaper, string line)
    {
        var sources = new int[line.Length];
        var display = shaper.Shape(line, sources);
        var (order, mirrored) = FriBidi.Visual(line);
        var kept = new HashSet<int>(sources[..display.Length]);
        var expected = order.Where(kept.Contains).ToArray();
        if (!expected.SequenceEqual(sources[..display.Length]))
        {
            return $"order {string.Join(",", sources[..display.Length])}, the reference's {string.Join(",", expected)}";
        }
        for (var i = 0; i < display.Length; i++)
        {
            var c = display[i];
            var shaped = c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';
            if (!shaped && c != mirrored[sources[i]])
            {
                return $"U+{(int)c:X4} at {i}, the reference's U+{(int)mirrored[sources[i]]:X4}";
            }
        }
        return null;
    }
}
