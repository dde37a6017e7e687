/*
 * Checks that a content check reports faults in how a story step places its characters, and stays
 * silent on a step placed well. Check writes a small content folder of JSON to a temporary
 * directory, runs ContentLoader over it and hands back the errors. The street, the characters and
 * step 2 are the same in each run; a test varies only step 3's cast, its dialogue lines and its
 * extra fields, passed as pieces of JSON text. The fault rows look for one expected error among
 * those returned, while the well-staged step must return none.
 */
using Game.Story;
using Platform.Content;

namespace Game.Tests.Story;

/// <summary>
/// The content check's staging of step 3, on a small street: the step's point at x 0 with stop points at
/// x −2 and 2, a dialogue view 7.1 wide to either side, and the points Shop (x 0), Near (x −1.6), Corner
/// (x 4), Far (x 12, out of view), Kerb (x −5, in a planter that spans x −5.6 to −4.4) and Counter (x 9.5, where
/// Amir stops for the post office at x 8). Teymoor follows Amir from step 2 on.
/// </summary>
public class StagingCheckTests
{
    /// <summary>
    /// Child positions add to their parent's: Post at 8 with Right at 1.5 gives the stop at x 9.5,
    /// exactly where Counter lies. The expected messages quote these coordinates, so moving an
    /// object here means changing the rows that name it.
    /// </summary>
    private const string Scene = """
        {"name": "Street", "objects": [
          {"name": "MainCamera", "components": [{"type": "Camera"}, {"type": "NewCameraFollow", "dialogueSize": 4, "leftLimit": -100, "rightLimit": 100}]},
          {"name": "SpawnPoints", "components": [{"type": "SpawnPointManager"}], "children": [
            {"name": "Shop", "components": [{"type": "SpawnPoint", "pointID": "Shop"}]},
            {"name": "Near", "position": [-1.6, 0], "components": [{"type": "SpawnPoint", "pointID": "Near"}]},
            {"name": "Corner", "position": [4, 0], "components": [{"type": "SpawnPoint", "pointID": "Corner"}]},
            {"name": "Far", "position": [12, 0], "components": [{"type": "SpawnPoint", "pointID": "Far"}]},
            {"name": "Kerb", "position": [-5, 0], "components": [{"type": "SpawnPoint", "pointID": "Kerb"}]},
            {"name": "Counter", "position": [9.5, 0], "components": [{"type": "SpawnPoint", "pointID": "Counter"}]}
          ]},
          {"name": "Planter", "position": [-5, 0], "components": [{"type": "SpriteRenderer", "art": "box"}, {"type": "KeepClear"}]},
          {"name": "Post", "position": [8, 0], "components": [{"type": "PostInteractionButton", "leftStopPoint": "Post/Left", "rightStopPoint": "Post/Right"}], "children": [
            {"name": "Left", "position": [-1.5, 0]},
            {"name": "Right", "position": [1.5, 0]}
          ]},
          {"name": "Point", "components": [{"type": "StepInteractionButton", "leftStopPoint": "Point/LeftStop", "rightStopPoint": "Point/RightStop"}], "children": [
            {"name": "LeftStop", "position": [-2, 0]},
            {"name": "RightStop", "position": [2, 0]}
          ]},
          {"name": "Story", "components": [{"type": "ProgressManager", "progressDatabase": "steps"}, {"type": "StepController"}]},
          {"name": "Cast", "components": [{"type": "DialogueSpawnController", "database": "characters"}]},
          {"name": "Player"}
        ]}
        """;

    /// <summary>
    /// The ids tie three places together: the scene's Cast object names the database "characters",
    /// cast entries name the ".character" records, and each characterTemplate must match a template
    /// that Check writes. Nahid has no record here, which the row about an absent speaker relies
    /// on.
    /// </summary>
    private const string Characters = """
        {"records": [
          {"type": "GameplayCharacterData", "id": "Hamed.character", "characterID": "Hamed", "characterTemplate": "Hamed"},
          {"type": "GameplayCharacterData", "id": "Mard.character", "characterID": "Mard", "characterTemplate": "Mard"},
          {"type": "GameplayCharacterData", "id": "Teymoor.character", "characterID": "Teymoor", "characterTemplate": "Teymoor"},
          {"type": "CharacterDatabase", "id": "characters", "characters": ["Hamed.character", "Mard.character", "Teymoor.character"]}
        ]}
        """;

    /// <summary>
    /// Puts Teymoor at Corner as a follower before step 3 begins, since his own entry for step 3
    /// names no spawn point.
    /// </summary>
    private const string StepTwo = """
        {"type": "ProgressStepData", "id": "step-2", "stepID": 2, "nextStepID": 3, "targetPosition": [0, 0], "startDialogue": "hello",
         "spawnCharacters": [{"character": "Teymoor.character", "spawnPointID": "Corner", "followPlayer": true, "characterEventID": "teymoor"}]}
        """;

    /// <summary>
    /// At x 0 Hamed is 2 from either stop point, so Amir clears him on both sides; at Near he would
    /// be only 0.4 from the left one.
    /// </summary>
    private const string Hamed = """{"character": "Hamed.character", "spawnPointID": "Shop", "faceRight": false, "characterEventID": "hamed"}""";
    /// <summary>
    /// Hidden until an event shows him. INSTANTSPAWN and HIDE_CHAR address him by his
    /// characterEventID "mard", while SPAWN and MOVE_CHAR_CUT use the characterID "Mard".
    /// </summary>
    private const string HiddenMard = """{"character": "Mard.character", "spawnPointID": "Corner", "spawnPointID_Instant": "Corner", "activeOnStart": false, "characterEventID": "mard"}""";
    private const string Teymoor = """{"character": "Teymoor.character", "followPlayer": true, "characterEventID": "teymoor"}""";

    /// <summary>
    /// Each row holds a label for the failure text, the cast, the dialogue lines, the file with the
    /// JSON path to blame, and a part of the message. Cast and lines are comma-separated objects
    /// without outer brackets, because Check puts them inside an array. Indexes in the paths count
    /// from zero: with two of the cast in one spot, the later entry, spawnCharacters[1], is blamed.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        {
            "a stop point inside a cast member",
            """{"character": "Hamed.character", "spawnPointID": "Near"}""",
            """{"speaker": "Amir", "text": "سلام"}""",
            "story/step.json: $.spawnCharacters[0]", "Amir stops on the left at x -2, inside Hamed at Near (x -1.6)"
        },
        {
            "someone shown out of view",
            """{"character": "Mard.character", "spawnPointID": "Far", "activeOnStart": false, "characterEventID": "mard"}""",
            """{"speaker": "Amir", "text": "سلام", "eventKey": "INSTANTSPAWN:mard"}""",
            "dialogues/talk.json: $.lines[0].eventKey", "Mard appears at x 12, outside the view when Amir stands on the left"
        },
        {
            "a hidden speaker",
            HiddenMard,
            """{"speaker": "Mard", "text": "سلام"}""",
            "dialogues/talk.json: $.lines[0].speaker", "Mard speaks but is hidden"
        },
        {
            "a speaker who is not there",
            Hamed,
            """{"speaker": "Nahid", "text": "سلام"}""",
            "dialogues/talk.json: $.lines[0].speaker", "Nahid speaks but is not in the street"
        },
        {
            "a speaker out of view",
            """{"character": "Mard.character", "spawnPointID": "Far"}""",
            """{"speaker": "Mard", "text": "سلام"}""",
            "dialogues/talk.json: $.lines[0].speaker", "Mard speaks from x 12, outside the view when Amir stands on the left"
        },
        {
            "Amir's back to a follower who speaks, with no one before him",
            Teymoor,
            """{"speaker": "Teymoor", "text": "سلام"}""",
            "dialogues/talk.json: $.lines[0].speaker", "Amir has his back to Teymoor when he stands on the left: turn him (FACE_REL:Player:Teymoor)"
        },
        {
            "someone walked in to where Amir stands",
            HiddenMard,
            """{"speaker": "Amir", "text": "بیا", "eventKey": "MOVE_CHAR_CUT:Mard:Shop"}, {"speaker": "Amir", "text": "بیا", "eventKey": "SPAWN:Mard:left:Near"}""",
            "dialogues/talk.json: $.lines[1].eventKey", "Mard walks in to Near (x -1.6), inside Amir when he stands on the left"
        },
        {
            "two of the cast inside each other",
            Hamed + """, {"character": "Mard.character", "spawnPointID": "Shop", "characterEventID": "mard"}""",
            """{"speaker": "Amir", "text": "سلام"}""",
            "story/step.json: $.spawnCharacters[1]", "Mard (x 0) stands inside Hamed (x 0)"
        },
        {
            "someone standing in what is kept clear",
            """{"character": "Hamed.character", "spawnPointID": "Kerb"}""",
            """{"speaker": "Amir", "text": "سلام"}""",
            "story/step.json: $.spawnCharacters[0]", "Hamed stands at Kerb (x -5), inside Planter"
        },
        {
            "someone walked into what is kept clear",
            HiddenMard,
            """{"speaker": "Amir", "text": "بیا", "eventKey": "SPAWN:Mard:left:Kerb"}""",
            "dialogues/talk.json: $.lines[0].eventKey", "Mard walks in to Kerb (x -5), inside Planter"
        },
        {
            "someone standing where Amir stops for the post office",
            """{"character": "Hamed.character", "spawnPointID": "Counter"}""",
            """{"speaker": "Amir", "text": "سلام"}""",
            "story/step.json: $.spawnCharacters[0]", "Hamed stands at Counter (x 9.5), where Amir stops for Post (right) (x 9.5)"
        },
        {
            "a follower walked away while he follows",
            Teymoor,
            """{"speaker": "Amir", "text": "برو", "eventKey": "MOVE_CHAR_CUT:Teymoor:Far"}""",
            "dialogues/talk.json: $.lines[0].eventKey", "Teymoor walks to Far (x 12), too far from Amir for a follower"
        },
    };

    /// <summary>
    /// One matching error is enough, so a row still passes when its fault brings other errors
    /// along.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultOfStagingIsNamedWithItsFileAndPlace(string fault, string cast, string line, string where, string message)
    {
        var errors = Check(cast, line);

        // The ": step 3" after the path makes the path match whole: an expected "$.lines[0]" would
        // not be met by an error at "$.lines[0].eventKey". On failure the full list of errors is
        // printed.
        Assert.True(errors.Any(e => e.ToString().StartsWith(where + ": step 3", StringComparison.Ordinal) && e.Message.Contains(message, StringComparison.Ordinal)),
            $"{fault}: no \"{message}\" at {where} in:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// The counterpart to the fault rows: it uses the same street and characters, so it also shows
    /// that those bring no errors of their own.
    /// </summary>
    [Fact]
    public void AStepStagedWellPassesFromBothSides()
    {
        // The order of events matters. Mard is shown on the line before he speaks, and may be
        // hidden by the event on his own line. Amir is turned to Teymoor before Teymoor's second
        // line and back to Hamed before the last. STOP_FOLLOW comes before the walk to Far,
        // because the same walk by a character still following is one of the fault rows.
        var errors = Check(
            string.Join(", ", Hamed, HiddenMard, Teymoor),
            """
            {"speaker": "Hamed", "text": "سلام"},
            {"speaker": "Teymoor", "text": "سلام آقا حامد"},
            {"speaker": "Amir", "text": "اون کیه؟", "eventKey": "INSTANTSPAWN:mard"},
            {"speaker": "Mard", "text": "هیچ‌کس.", "eventKey": "HIDE_CHAR:mard"},
            {"speaker": "Hamed", "text": "رفت.", "eventKey": "FACE_REL:Player:Teymoor"},
            {"speaker": "Teymoor", "text": "بریم؟", "eventKey": "STOP_FOLLOW:Teymoor"},
            {"speaker": "Amir", "text": "برو.", "eventKey": "MOVE_CHAR_CUT:Teymoor:Far"},
            {"speaker": "Amir", "text": "خب...", "eventKey": "FACE_REL:Player:Hamed"},
            {"speaker": "Hamed", "text": "خداحافظ."}
            """);

        // Any error fails this, including one from the scene, step 2 or the templates.
        Assert.Empty(errors);
    }

    [Fact]
    public void AStepThatAsksForCoinsMustSayWhatToBuyOnceItsDialogueHasAsked()
    {
        // The extra fields begin with a comma because they are spliced in right after
        // startDialogue. The purchase has a cost and an item but no missionText of its own.
        var errors = Check(Hamed, """{"speaker": "Hamed", "text": "سلام"}""", """, "missionText": "برو پیش حامد", "purchase": {"hasPurchase": true, "cost": 5, "item": "بادکنک"}""");

        // The path points at the absent field, and the message quotes the step's own missionText
        // as what the player would still read.
        Assert.Contains(errors, e => e.ToString().StartsWith("story/step.json: $.purchase.missionText: step 3 asks for coins, but its mission still says «برو پیش حامد»", StringComparison.Ordinal));
    }

    /// <summary>
    /// The arguments go into the JSON as they are, so a malformed piece yields a broken file rather
    /// than a staging fault. An empty stepFields leaves the step with only its usual fields.
    /// </summary>
    private static IReadOnlyList<ContentError> Check(string cast, string lines, string stepFields = "")
    {
        // A uniquely named folder for each call keeps tests that run at the same time out of each
        // other's files.
        var folder = Directory.CreateTempSubdirectory("amir-staging-").FullName;
        try
        {
            Write(folder, "scenes/Street.json", Scene);
            Write(folder, "characters/characters.json", Characters);
            // The box is 1.2 wide about its own centre, so it reaches 0.6 to either side of the
            // planter at x -5; its size decides whether Kerb lies inside.
            Write(folder, "art/box.json", """{"type": "Art", "id": "box", "shapes": [{"kind": "Rect", "center": [0, 0.5], "size": [1.2, 1]}]}""");
            foreach (var name in new[] { "Hamed", "Mard", "Teymoor" })
            {
                // Three dollar signs make {{{name}}} the placeholder, which leaves the two closing
                // braces at the end of the JSON as plain text.
                Write(folder, $"templates/{name}.json", $$$"""{"id": "{{{name}}}", "root": {"name": "{{{name}}}"}}""");
            }
            // Steps are listed by id, not by file name. Step 3 leads to 4, which is the endStepID,
            // so no fourth step is written.
            Write(folder, "story/steps.json", """{"type": "ProgressDataBase", "id": "steps", "steps": ["step-2", "step-3"], "endStepID": 4}""");
            Write(folder, "story/step-2.json", StepTwo);
            Write(folder, "dialogues/hello.json", """{"type": "NewDialogueData", "id": "hello", "lines": [{"speaker": "Amir", "text": "سلام"}]}""");
            // The step's id is step-3 but its file is step.json, and it is the file's name that
            // the expected errors begin with.
            Write(folder, "story/step.json",
                $$"""{"type": "ProgressStepData", "id": "step-3", "stepID": 3, "nextStepID": 4, "targetPosition": [0, 0], "spawnCharacters": [{{cast}}], "startDialogue": "talk"{{stepFields}}}""");
            Write(folder, "dialogues/talk.json", $$"""{"type": "NewDialogueData", "id": "talk", "lines": [{{lines}}]}""");
            // The check finishes before the finally block deletes the folder, so the files are
            // there while it reads them.
            return new ContentLoader(folder, typeof(StagingCheck).Assembly).Check();
        }
        finally
        {
            // Runs even when a write or the check throws; recursive is needed because the folder
            // is not empty.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Write(string folder, string file, string json)
    {
        var path = Path.Combine(folder, file);
        // WriteAllText does not create missing folders, and CreateDirectory does nothing when the
        // folder already exists, so files may be written in any order.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }
}
