/*
 * Checks that dialogue text fits its panel at three text sizes, that a chosen size is kept and
 * applied, and that the text, the go-on mark and the walk buttons behave as the panel opens and
 * closes. Tests on real content load the shipped scenes through ShippedContent and take the runner
 * from NewDialogueManager.Instance, once the gameplay scene is loaded. Layout tests use
 * PanelFixture, which completes the bare panel of DialogueFixture. The content check runs on a
 * small folder written for it and on the shipped files.
 */
using Game.Dialogue;
using Game.Menu;
using Game.Tests.Content;
using Game.Text;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Text;
using Platform.Ui;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class DialoguePanelTests
{
    // The longest line of the shipped story, and the same twice over.
    private const string LongLine = "ولی بین خودمون بمونه، امیر... نصف کوچه می‌دونه خاله زیر قرض مونده. صاحب‌خونه‌ش دیروز اومده بود اینجا، یه نخ سیگار خرید، دو ساعت غر زد.";

    [Fact]
    public void AtThePanelsRealWidthWithTheGamesFontsTheLongestLineFitsInThreeLinesAndTwiceItDoesNot()
    {
        using var content = new ShippedContent();
        content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var panel = NewDialogueManager.Instance!.panel!.GetComponent<DialoguePanel>()!;
        var shaper = new GameTextShaper();

        Assert.InRange(panel.TextWidth, 1200f, 1300f);
        // LongLine fills three lines at this width, and doubled it passes maxLines. The content
        // check test builds its accepted and its refused line from the same pair, so a new
        // LongLine must keep both true.
        Assert.Equal(3, panel.LinesFor(LongLine, GameFonts.Metrics, shaper));
        Assert.True(panel.LinesFor(LongLine + " " + LongLine, GameFonts.Metrics, shaper) > panel.maxLines);
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Large)]
    [InlineData(TextSize.ExtraLarge)]
    public void AtEveryTextSizeTheWidestShippedLineFitsAndThePanelGrowsToHoldItsLinesInTheLowerHalf(TextSize size)
    {
        using var content = new ShippedContent();
        content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var panel = NewDialogueManager.Instance!.panel!.GetComponent<DialoguePanel>()!;
        var shaper = new GameTextShaper();
        // Picked by measured width, since letters differ in width and the text with the most
        // letters need not be the widest. Size 54 only serves to rank them.
        var widest = content.All<NewDialogueData>().SelectMany(d => d.lines).Select(l => l.text)
            .MaxBy(t => GameFonts.Metrics.Measure(t, 54f))!;

        // Normal goes first to give a baseline that does not depend on the size the scene opened
        // with.
        panel.ApplyTextSize(TextSize.Normal);
        var normalFont = panel.text!.fontSize;
        panel.ApplyTextSize(size);

        // Normal would be compared with itself, so it is let through; the two larger sizes must
        // really raise the font.
        Assert.True(size == TextSize.Normal || panel.text.fontSize > normalFont, $"{size} is no larger than normal");
        Assert.InRange(panel.LinesFor(widest, GameFonts.Metrics, shaper), 1, panel.maxLines);
        // Asks for room for the full maxLines, not only for as many as the widest line happens to
        // take.
        Assert.True(LineSpacing.HeightOf(panel.maxLines, panel.text.fontSize) <= panel.TextHeight, $"{panel.maxLines} lines do not fit {panel.TextHeight}");
        // The top edge must stay under 540 + 40 = 580 canvas units, a little above the middle of a
        // height of 1080.
        Assert.True(panel.rect!.CanvasRect.YMax < 1080 / 2f + 40f, $"the panel reaches {panel.rect.CanvasRect.YMax}");
    }

    [Fact]
    public void TheTextSizeChosenInTheSettingsIsTheDialoguesAfterARestart()
    {
        var folder = Directory.CreateTempSubdirectory("amir-text-size-").FullName;
        try
        {
            float normal;
            // The first launch ends with this block, before the second opens the same folder; only
            // what was written there can carry the size over.
            using (var first = ShippedContent.InFolder(folder))
            {
                first.SkipIntro();
                first.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
                normal = OpenedFontSize(first);
                first.Host.Scenes.LoadSceneNow("Menu");
                first.Host.Scenes.FindComponent<TextSizeSetting>()!.SetExtraLarge();
            }
            // Lives to the end of the try block, so it is disposed before the finally deletes its
            // folder.
            using var second = ShippedContent.InFolder(folder);
            second.SkipIntro();
            second.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);

            Assert.Equal(TextSize.ExtraLarge, TextSizeSetting.Stored(second.Host));
            Assert.True(OpenedFontSize(second) > normal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ASizeChosenInThePausesSettingsDuringADialogueTakesHoldFromItsNextLine()
    {
        using var content = new ShippedContent();
        content.SkipIntro();
        content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var runner = NewDialogueManager.Instance!;
        runner.StartDialogue(DialogueOf(Line("سلام"), Line("خداحافظ")));
        content.Headless.StepSeconds(0.6f);
        var before = runner.dialogueText!.fontSize;

        content.Host.Scenes.FindComponent<TextSizeSetting>()!.SetLarge();
        // Taken straight after the choice and before NextLine, so it is the size of the line still
        // on screen.
        var unchanged = runner.dialogueText.fontSize;
        // Ends the typing first, so that NextLine goes on to the second line and does not meet a
        // half-typed one.
        runner.SkipTyping();
        runner.NextLine();

        Assert.Equal(before, unchanged);
        Assert.True(runner.dialogueText.fontSize > before);
    }

    /// <summary>
    /// Opens a short dialogue and returns the size its line is shown at; 0.6 s is past the 0.3 s at
    /// which a first line appears. The gameplay scene must be loaded, as the runner comes from
    /// Instance, and the dialogue is left open.
    /// </summary>
    private static float OpenedFontSize(ShippedContent content)
    {
        var runner = NewDialogueManager.Instance!;
        runner.StartDialogue(DialogueOf(Line("سلام")));
        content.Headless.StepSeconds(0.6f);
        return runner.dialogueText!.fontSize;
    }

    [Fact]
    public void TheContentCheckRefusesALineThatWouldNotFitNamingTheFileTheDialogueAndTheLine()
    {
        // The scene gives the panel width and font to measure against; the dialogue has one line
        // that fits and the same text twice over. Its raw string opens with two dollar signs, so
        // double braces insert LongLine and single ones stay JSON.
        using var folder = new ContentCheckFolder(
            ("scenes/Panel.json", """
                {"name": "Panel", "objects": [
                  {"name": "UI", "components": [{"type": "Canvas"}], "children": [
                    {"name": "Panel", "components": [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [-160, 330]},
                      {"type": "DialoguePanel", "rect": "UI/Panel", "text": "UI/Panel/Text"}], "children": [
                      {"name": "Text", "components": [{"type": "UiRect"}, {"type": "RtlTextLabel", "fontSize": 54}]}
                    ]}
                  ]}
                ]}
                """),
            ("dialogues/talk.json", $$"""
                {"type": "NewDialogueData", "id": "talk", "lines": [
                  {"text": "{{LongLine}}"},
                  {"text": "{{LongLine}} {{LongLine}}"}
                ]}
                """));

        var errors = folder.Loader().Check(GameFonts.Metrics);
        // With no font measure passed in, line widths are not checked, and the same folder gives
        // no errors.
        var unmeasured = folder.Loader().Check();

        var error = Assert.Single(errors);
        // Index 1 is the second line, as both the path and the message count from zero. LongLine
        // alone, at index 0, passes.
        Assert.Equal(("dialogues/talk.json", "$.lines[1].text"), (error.File, error.Where));
        Assert.StartsWith("dialogue \"talk\", line 1 needs ", error.Message);
        Assert.EndsWith("lines of the dialogue panel, which shows 3: split it into two lines of dialogue", error.Message);
        Assert.Empty(unmeasured);
    }

    [Fact]
    public void EveryShippedLineFitsThePanel()
    {
        // Asks for no errors at all, so anything else the check reports about the shipped files
        // fails this test too.
        var errors = ShippedContent.Loader().Check(GameFonts.Metrics);

        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(NewDialogueSide.Left, 420f, 90f)]
    [InlineData(NewDialogueSide.Right, 90f, 420f)]
    public void TheTextStandsBesideTheOnePortraitShown(NewDialogueSide side, float left, float right)
    {
        using var f = new PanelFixture();

        f.Dialogue.Open(DialogueOf(new NewDialogueLine { text = "سلام", side = side }));

        var panel = f.Dialogue.PanelRect.CanvasRect;
        var text = f.View.textRect!.CanvasRect;
        // A portrait on the left takes 420 units there and leaves 90 on the right; one on the
        // right swaps them. Either way the text is 510 narrower than the panel, and TextWidth must
        // agree.
        Assert.Equal(panel.X + left, text.X, 0.01f);
        Assert.Equal(panel.XMax - right, text.XMax, 0.01f);
        Assert.Equal(f.View.TextWidth, text.Width, 0.01f);
    }

    [Fact]
    public void ThePanelRisesWithItsFirstLineAndTheWalkButtonsHideWhileItIsUp()
    {
        using var f = new PanelFixture();

        f.Dialogue.Runner.StartDialogue(DialogueOf(Line("سلام")));
        // Stops short of the 0.3 s at which the first line appears: the panel is still
        // transparent, yet the walk button is already hidden. Open would step past this moment.
        f.Dialogue.Headless.StepSeconds(0.25f);
        Assert.Equal(0f, f.Dialogue.PanelGroup.alpha);
        Assert.False(f.WalkButton.activeSelf);
        f.Dialogue.Headless.StepSeconds(0.35f);
        Assert.Equal(1f, f.Dialogue.PanelGroup.alpha);

        f.Dialogue.Runner.EndDialogue();
        // At 0.25 s the panel is still closing and keeps the button hidden; by 0.35 s it is
        // inactive and the button is back.
        f.Dialogue.Headless.StepSeconds(0.25f);
        Assert.False(f.WalkButton.activeSelf);
        f.Dialogue.Headless.StepSeconds(0.1f);
        Assert.False(f.Dialogue.Panel.activeSelf);
        Assert.True(f.WalkButton.activeSelf);
    }

    [Fact]
    public void TheGoOnMarkBlinksAfterTheLastWordFromTheFrameTheLineIsTypedAndATapWouldGoOn()
    {
        using var f = new PanelFixture();
        f.Dialogue.Open(DialogueOf(Line("سلام امیر"), Line("خداحافظ")));
        Assert.False(f.Mark.enabled);

        // No renderer: the frame lays the label out, and the mark is there on the frame typing ends.
        f.Dialogue.FinishTyping();

        Assert.True(f.Mark.enabled);
        Assert.Equal(1, f.Dialogue.Text.LineCount);
        var text = f.View.textRect!.CanvasRect;
        var mark = f.View.goOn!.CanvasRect;
        // Persian runs from the right edge, so the last word ends LastLineWidth to the left of
        // XMax, and a mark after it lies further left still.
        Assert.True(mark.XMax < text.XMax - f.Dialogue.Text.LastLineWidth, "the mark is not after the last word");
        var alphas = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            f.Dialogue.Headless.Step();
            alphas.Add(f.Mark.color.a);
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.5f, "the mark does not blink");

        f.Dialogue.Click();
        f.Dialogue.Headless.Step();
        Assert.False(f.Mark.enabled);
    }

    /// <summary>The dialogue fixture's panel with the panel's own stage, a walk button, and the go-on mark.</summary>
    [Theory]
    [InlineData("But between us, Amir, half the street knows Auntie is drowning in debt. Her landlord came by yesterday.", true)]
    [InlineData(LongLine, false)]
    public void EnglishIsLaidOutLeftToRightWithTheGoOnMarkAfterItsLastWordAndPersianRightToLeft(string said, bool english)
    {
        using var f = new PanelFixture(new GameTextShaper());
        var line = new NewDialogueLine { text = said, side = NewDialogueSide.Left };

        f.Dialogue.Open(DialogueOf(line));
        f.Dialogue.FinishTyping();
        f.Dialogue.Headless.Step();

        var label = f.Dialogue.Text;
        var area = f.View.textRect!.CanvasRect;
        var mark = f.View.goOn!.CanvasRect;
        Assert.Equal(english, label.LeftToRight);
        Assert.Equal(english ? TextAlign.Left : TextAlign.Right, label.Alignment);
        // At least two lines, so that the text really wraps and the joined-up check below means
        // something.
        Assert.InRange(label.LineCount, 2, 3);
        Assert.All(label.Lines, l => Assert.True(GameFonts.Metrics.Measure(l, label.fontSize) <= area.Width, $"\"{l}\" is wider than {area.Width}"));
        if (english)
        {
            // Reading order, word by word from the left: the lines put back together are the line.
            Assert.Equal(said, string.Join(" ", label.Lines));
            // The last English line ends LastLineWidth from the left edge; the mark starts there
            // or at most 30 units further right.
            Assert.InRange(mark.X - (area.X + label.LastLineWidth), 0f, 30f);
        }
        else
        {
            // The mirrored case: the gap runs from the line's left end to the mark's right edge.
            Assert.InRange(area.XMax - label.LastLineWidth - mark.XMax, 0f, 30f);
        }
    }

    /// <summary>
    /// Completes DialogueFixture's panel with what DialoguePanel works on. The parts are added and
    /// wired in one batch, so the view has its references before it starts. Without a shaper, text
    /// is laid out as written.
    /// </summary>
    private sealed class PanelFixture : IDisposable
    {
        public PanelFixture(ITextShaper? shaper = null)
        {
            Dialogue = new(measure: GameFonts.Metrics, shaper: shaper);
            var host = Dialogue.Headless.Host;
            host.BeginBatch();
            var panel = Dialogue.Panel;
            // Stretched along the bottom edge, 160 narrower than the canvas and 330 high, the same
            // panel as in the content check's scene.
            Dialogue.PanelRect.anchorMin = new(0, 0);
            Dialogue.PanelRect.anchorMax = new(1, 0);
            Dialogue.PanelRect.sizeDelta = new(-160, 330);
            var canvas = host.CreateObject("Controls");
            canvas.AddComponent<Canvas>();
            WalkButton = host.CreateObject("LeftButton", canvas.transform);
            var markObject = host.CreateObject("GoOn", panel.transform);
            var mark = markObject.AddComponent<UiRect>();
            mark.anchorMin = mark.anchorMax = new(1, 1);
            mark.sizeDelta = new(40, 40);
            Mark = markObject.AddComponent<Image>();
            Mark.enabled = false;
            View = panel.AddComponent<DialoguePanel>();
            View.rect = Dialogue.PanelRect;
            View.text = Dialogue.Text;
            // Reuses the label's rect if it has one, and adds one only when it is missing.
            View.textRect = Dialogue.Text.GetComponent<UiRect>() ?? Dialogue.Text.sceneObject.AddComponent<UiRect>();
            View.show = Dialogue.PanelShow;
            View.goOn = mark;
            View.goOnImage = Mark;
            View.hideWhileUp = [WalkButton];
            Dialogue.Text.fontSize = 54;
            host.EndBatch();
        }

        public DialogueFixture Dialogue { get; }
        public DialoguePanel View { get; }
        public SceneObject WalkButton { get; }
        public Image Mark { get; }

        public void Dispose() => Dialogue.Dispose();
    }
}
