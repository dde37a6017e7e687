/*
 * Runs small JSON content files through the content check and the loader to pin where and how a
 * bad command key is reported. The two texts below mix good and bad keys, and the check must
 * return exactly the bad ones, in document order. The check collects them all, while a real load
 * throws on the first.
 */
using Game.Tests.Content;
using Platform.Content;
using Platform.Hosting;

namespace Game.Tests.Commands;

/// <summary>Keys that cannot run as written are refused when the content loads, with the file, the record and the line.</summary>
public class CommandKeyCheckTests
{
    /// <summary>
    /// Only the last two keys are bad. The empty entry after the trailing ";" in the SPAWN key is
    /// allowed, and " FADE:whenever" starts with a space, so it matches no command and passes as a
    /// named event.
    /// </summary>
    private const string Dialogues = """
        {"records": [
          {"type": "NewDialogueData", "id": "talk-a", "lines": [
            {"text": "سلام", "eventKey": "SPAWN:Maryam:left:door;"},
            {"text": "برو", "eventKey": " FADE:whenever"}
          ]},
          {"type": "NewDialogueData", "id": "talk-b", "lines": [
            {"text": "یک"},
            {"text": "دو", "eventKey": "FADE_CHAR:Abbas:1.5"},
            {"text": "سه", "eventKey": "MOVE_CHAR_CUT:Nahid:door:fast"},
            {"text": "چهار", "eventKey": "EXIT:nahid"}
          ]}
        ]}
        """;

    /// <summary>
    /// The empty event is accepted but still holds index 1, so END_GAME is reported at index 2.
    /// </summary>
    private const string Step = """
        {"type": "ProgressStepData", "id": "step-6", "stepID": 6,
         "interactionEvents": ["FACE_REL:Player:Nahid", "", "END_GAME"],
         "afterPurchaseEvents": ["MOVE_CHAR_CUT:Nahid"]}
        """;

    [Fact]
    public void EveryBadLineKeyIsNamedByFileDialogueAndLine()
    {
        var errors = ContentCheckFolder.Check(("dialogues/talk.json", Dialogues));

        Assert.Equal(
        [
            new ContentError("dialogues/talk.json", "$.records[1].lines[2].eventKey",
                "dialogue \"talk-b\", line 2: bad key \"MOVE_CHAR_CUT:Nahid:door:fast\": the speed \"fast\" is not a number above 0"),
            new ContentError("dialogues/talk.json", "$.records[1].lines[3].eventKey",
                "dialogue \"talk-b\", line 3: bad key \"EXIT:nahid\": the entry \"nahid\" is not eventID:side"),
        ], errors);
    }

    [Fact]
    public void StepKeysMustBeStepCommandsThatRunAsWritten()
    {
        var errors = ContentCheckFolder.Check(("story/step-06.json", Step));

        Assert.Equal(
        [
            new ContentError("story/step-06.json", "$.interactionEvents[2]",
                "step 6: bad key \"END_GAME\": does nothing as a story step event (only BG:, BG_RETURN, MOVE_CHAR_CUT:, FACE_REL: and BG_BLACK act there)"),
            new ContentError("story/step-06.json", "$.afterPurchaseEvents[0]",
                "step 6: bad key \"MOVE_CHAR_CUT:Nahid\": needs an object name and a point id (name:point or name:point:speed)"),
        ], errors);
    }

    /// <summary>
    /// The same text holds two bad keys, but the exception carries one error, for the earlier line.
    /// </summary>
    [Fact]
    public void LoadingStopsAtTheFirstBadKey()
    {
        using var folder = new ContentCheckFolder(("dialogues/talk.json", Dialogues));
        using var headless = new HeadlessHost();

        var e = Assert.Throws<ContentException>(() => folder.Loader().Load(headless.Host));

        Assert.Equal("$.records[1].lines[2].eventKey", e.Error.Where);
    }
}
