using Game.Dialogue;
using Platform.Content;
using Platform.Hosting;

namespace Game.Tests.Commands;

/// <summary>Keys that cannot run as written are refused when the content loads, with the file, the record and the line.</summary>
public class CommandKeyCheckTests
{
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

    private const string Step = """
        {"type": "ProgressStepData", "id": "step-6", "stepID": 6,
         "interactionEvents": ["FACE_REL:Player:Nahid", "", "END_GAME"],
         "afterPurchaseEvents": ["MOVE_CHAR_CUT:Nahid"]}
        """;

    private static IReadOnlyList<ContentError> Check(params (string File, string Json)[] files)
    {
        var folder = Folder(files);
        try
        {
            return new ContentLoader(folder, typeof(NewDialogueData).Assembly).Check();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Folder((string File, string Json)[] files)
    {
        var folder = Path.Combine(Path.GetTempPath(), "amir-keys-" + Guid.NewGuid().ToString("N"));
        foreach (var (file, json) in files)
        {
            var path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }
        return folder;
    }

    [Fact]
    public void EveryBadLineKeyIsNamedByFileDialogueAndLine()
    {
        var errors = Check(("dialogues/talk.json", Dialogues));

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
        var errors = Check(("story/step-06.json", Step));

        Assert.Equal(
        [
            new ContentError("story/step-06.json", "$.interactionEvents[2]",
                "step 6: bad key \"END_GAME\": does nothing as a story step event (only BG:, BG_RETURN, MOVE_CHAR_CUT:, FACE_REL: and BG_BLACK act there)"),
            new ContentError("story/step-06.json", "$.afterPurchaseEvents[0]",
                "step 6: bad key \"MOVE_CHAR_CUT:Nahid\": needs an object name and a point id (name:point or name:point:speed)"),
        ], errors);
    }

    [Fact]
    public void LoadingStopsAtTheFirstBadKey()
    {
        var folder = Folder([("dialogues/talk.json", Dialogues)]);
        try
        {
            using var headless = new HeadlessHost();
            var loader = new ContentLoader(folder, typeof(NewDialogueData).Assembly);

            var e = Assert.Throws<ContentException>(() => loader.Load(headless.Host));

            Assert.Equal("$.records[1].lines[2].eventKey", e.Error.Where);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
