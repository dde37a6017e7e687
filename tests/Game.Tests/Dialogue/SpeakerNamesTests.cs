/*
 * Checks the table that gives speakers their displayed names. The first test builds small JSON
 * tables and runs the content check on them, expecting exact errors. The other two use the shipped
 * content: one plays a dialogue in the gameplay scene and reads the name plate, the other asks the
 * table directly for a name at a given story step.
 */
using Game.Dialogue;
using Game.Tests.Content;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class SpeakerNamesTests
{
    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single braces remain part
    /// of the JSON.
    /// </summary>
    private static string Table(string entries) => $$"""{"type": "DialogueSpeakerNames", "id": "names", "names": [{{entries}}]}""";

    /// <summary>
    /// Leaves out one speaker of fifteen, so the result fills indexes 0 to 13 and an entry appended
    /// by a test lands at 14.
    /// </summary>
    private static string AllBut(NewDialogueSpeaker left) => string.Join(", ", Enum.GetValues<NewDialogueSpeaker>()
        .Where(s => s != left).Select(s => $$"""{"speaker": "{{s}}", "name": "نام"}"""));

    [Fact]
    public void TheContentCheckRefusesATableThatLeavesASpeakerUnnamedNamesOneTwiceOrGivesAnEmptyName()
    {
        // The second and third tables get their own ids, so that the only faults are in the names.
        var errors = ContentCheckFolder.Check(
            ("missing.json", Table(AllBut(NewDialogueSpeaker.Parastar))),
            ("twice.json", Table(AllBut(NewDialogueSpeaker.Parastar) + """, {"speaker": "Parastar", "name": "پرستار"}, {"speaker": "Parastar", "name": "پرستار"}""").Replace("\"id\": \"names\"", "\"id\": \"twice\"")),
            ("empty.json", Table(AllBut(NewDialogueSpeaker.Parastar) + """, {"speaker": "Parastar", "name": " "}""").Replace("\"id\": \"names\"", "\"id\": \"empty\"")));

        // Errors are sorted by file name to make the order predictable. A name of one space counts
        // as missing, and the second Parastar is reported at index 15, pointing back to 14.
        Assert.Equal(
            [
                ("empty.json", "$.names", "speaker Parastar has no name: give it one, {\"speaker\": \"Parastar\", \"name\": \"...\"}"),
                ("missing.json", "$.names", "speaker Parastar has no name: give it one, {\"speaker\": \"Parastar\", \"name\": \"...\"}"),
                ("twice.json", "$.names[15].speaker", "speaker Parastar is named twice (also at names[14])"),
            ],
            errors.Select(e => (e.File, e.Where, e.Message)).OrderBy(e => e.File));
    }

    [Fact]
    public void ThePlateShowsTheSpeakersNameFromTheShippedTableOnThePortraitsSide()
    {
        using var content = new ShippedContent();
        content.SkipIntro();
        content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var runner = NewDialogueManager.Instance!;
        var panel = runner.panel!.GetComponent<DialoguePanel>()!;

        runner.StartDialogue(DialogueOf(
            new NewDialogueLine { speaker = NewDialogueSpeaker.Mard, side = NewDialogueSide.Right, text = "سلام" },
            new NewDialogueLine { speaker = NewDialogueSpeaker.Maryam, side = NewDialogueSide.Left, text = "سلام" }));
        content.Headless.StepSeconds(0.6f);
        // Text and position are copied now because the same plate is reused for the next line.
        var first = (panel.nameText!.text, panel.namePlate!.CanvasRect.Center.X);
        // The typing is completed first so that NextLine moves on to the second speaker.
        runner.SkipTyping();
        runner.NextLine();
        content.Headless.Step();
        var second = (panel.nameText.text, panel.namePlate.CanvasRect.Center.X);

        Assert.Equal("مرد غریبه", first.text);
        Assert.Equal("مریم", second.text);
        // Sides are judged against the panel's own middle, so the check does not depend on the
        // screen width.
        var middle = panel.rect!.CanvasRect.Center.X;
        Assert.True(first.X > middle && second.X < middle, $"plates at {first.X} and {second.X} around {middle}");
    }

    /// <summary>
    /// The rows sit on both sides of the change: step 15 still gives the first name and 16 the
    /// second. Hamed's name must be the same at each step.
    /// </summary>
    [Theory]
    [InlineData(0, "مرد غریبه")]
    [InlineData(15, "مرد غریبه")]
    [InlineData(16, "مرد کت‌چرمی")]
    [InlineData(25, "مرد کت‌چرمی")]
    public void TheStrangerIsNamedAsAmirKnowsHimOnceTheyHaveSpoken(int step, string name)
    {
        using var content = new ShippedContent();
        var names = content.Host.Content.Get<DialogueSpeakerNames>("speaker-names")!;

        Assert.Equal(name, names.Get(NewDialogueSpeaker.Mard, step));
        Assert.Equal("حامد", names.Get(NewDialogueSpeaker.Hamed, step));
    }
}
