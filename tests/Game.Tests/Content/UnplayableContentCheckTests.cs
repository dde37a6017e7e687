/*
 * Feeds the content check with content that parses but cannot be played, and expects an error
 * naming the file, the JSON path and the reason. The theory over Records checks one small record
 * at a time in a folder made for it. The other theory copies the whole shipped content to a
 * temporary folder, moves one interaction point in the copy and runs the same kind of check over
 * everything, since the limits of the street come from the content itself.
 */
using System.Text.RegularExpressions;
using Game.Flow;
using Platform.Content;

namespace Game.Tests.Content;

/// <summary>
/// Content that loads but cannot be played (a dialogue that never ends, a line with nothing to show, a shape
/// drawn inside out, a point nobody can reach) is refused by the content check, each at its file and place.
/// </summary>
public sealed class UnplayableContentCheckTests
{
    public static TheoryData<string, string, ContentError> Records => new()
    {
        {
            "a dialogue without lines", """{"type": "NewDialogueData", "id": "talk", "lines": []}""",
            new("dialogues/talk.json", "$.lines", "dialogue \"talk\" has no lines")
        },
        {
            "a line without text", """{"type": "NewDialogueData", "id": "talk", "lines": [{"text": "سلام"}, {"speaker": "Teymoor"}]}""",
            new("dialogues/talk.json", "$.lines[1].text", "dialogue \"talk\", line 1: has no text to show")
        },
        {
            "a line of null", """{"type": "NewDialogueData", "id": "talk", "lines": [null]}""",
            new("dialogues/talk.json", "$.lines[0]", "dialogue \"talk\", line 0: is null, not a line")
        },
        {
            "two lines of one id", """{"type": "NewDialogueData", "id": "talk", "lines": [{"id": "talk.01", "text": "سلام"}, {"id": "talk.01", "text": "خداحافظ"}]}""",
            new("dialogues/talk.json", "$.lines[1].id", "dialogue \"talk\", line 1: id \"talk.01\" is another line's too")
        },
        {
            "a text translated twice", """{"type": "Translation", "id": "en-talk", "language": "en", "texts": [{"id": "talk.01", "text": "Hello"}, {"id": "talk.01", "text": "Bye"}]}""",
            new("dialogues/talk.json", "$.texts[1].id", "translation \"en-talk\": \"talk.01\" is translated twice")
        },
        {
            "a shape of a negative size", """{"type": "Art", "id": "box", "shapes": [{"kind": "Rect", "size": [1, -0.5]}]}""",
            new("dialogues/talk.json", "$.shapes[0].size", "-0.5 is below zero: a length cannot be")
        },
        {
            "a circle of a negative radius", """{"type": "Art", "id": "dot", "shapes": [{"kind": "Circle", "radius": -2}]}""",
            new("dialogues/talk.json", "$.shapes[0].radius", "-2 is below zero: a length cannot be")
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ARecordThatCannotBePlayedIsRefusedAtItsPlace(string what, string json, ContentError expected)
    {
        var errors = ContentCheckFolder.Check(("dialogues/talk.json", json));

        // Looks for the exact error among those found, so further errors about the same record do
        // not fail the row; the message lists them all.
        Assert.True(errors.Contains(expected), $"{what}:\n{string.Join("\n", errors)}");
    }

    /// <summary>The shipped story with one step's interaction point moved off the street, to either side and out of the camera's sight.</summary>
    [Theory]
    [InlineData("[500, -0.8]")]
    [InlineData("[-90, -0.8]")]
    [InlineData("[-19.6, 40]")]
    public void AnInteractionPointOffTheStreetIsRefusedAtItsStep(string position)
    {
        var folder = Path.Combine(Path.GetTempPath(), "amir-unplayable-" + Guid.NewGuid().ToString("N"));
        try
        {
            ShippedContent.CopyTo(folder);
            var step = Path.Combine(folder, "story", "step-04.json");
            var text = File.ReadAllText(step);
            // The pattern runs to the first closing bracket, so it replaces the whole coordinate
            // pair and leaves the rest of the step alone.
            var moved = Regex.Replace(text, @"""targetPosition"": \[[^\]]*\]", $@"""targetPosition"": {position}");
            // Guards the edit: if the step no longer had a position in this form, the file would
            // go back unchanged and the test would check nothing.
            Assert.NotEqual(text, moved);
            File.WriteAllText(step, moved);

            var errors = GameContent.Loader(folder).Check();

            // Exactly one error, which also requires the rest of the shipped content to pass.
            var error = Assert.Single(errors);
            Assert.Equal(("story/step-04.json", "$.targetPosition"), (error.File, error.Where));
            // The limits are those of the shipped street, so changing its width or the camera
            // means changing them here. 500 lies beyond 62.62 and -90 beyond -56.5, while [-19.6,
            // 40] is fine in x and fails only because 40 is above 4.6.
            Assert.Matches(@"^step 4: the interaction point at \([-\d.]+, [-\d.]+\) is off the street, where Amir walks from x=-56\.5 to x=62\.62 " +
                @"and the camera sees from y=-5\.4 to y=4\.6$", error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
