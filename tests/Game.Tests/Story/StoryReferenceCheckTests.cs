/*
 * Feeds the content check a small in-memory game (a scene, characters, templates, story steps and
 * dialogues) and compares the errors it returns with an exact list. The theory plants one key from
 * the table in one place of an otherwise clean fixture, so whatever is reported comes from that
 * key. The JSON constants are shared by both tests, and the expected messages quote their ids, so
 * a changed id must be changed in the messages too. The second test adds a portrait database to
 * the same scene and checks the speakers instead.
 */
using Game.Tests.Content;
using Platform.Content;

namespace Game.Tests.Story;

/// <summary>
/// What a step's commands and cast name must be there on that step: a small street with one point, a shop
/// whose sign goes up and down on named events, music by id, a hidden object and the view "Field" (hidden until
/// shown, with a ball in it); Nahid in the database and on step 1's cast, Teymoor following from step 0 on.
/// Nahid's template shows two looks, each a rig that can sit; only one of them can also wave.
/// </summary>
public class StoryReferenceCheckTests
{
    /// <summary>
    /// Commands reach into this scene by different names. BG takes the camera id "Field", not the
    /// object "FieldView", while FACE_REL takes an object name or a path, as in "Shop/Sign" or
    /// "/Shop". "Hidden" and "FieldView" are both inactive, but only "Hidden" counts as absent:
    /// "Ball" is found inside "FieldView" because that object is the camera of a background view.
    /// </summary>
    private const string Street = """
        {"name": "Street", "objects": [
          {"name": "Story", "components": [
            {"type": "ProgressManager", "progressDatabase": "steps"},
            {"type": "DialogueSpawnController", "database": "characters"}
          ]},
          {"name": "Points", "children": [{"name": "Door", "components": [{"type": "SpawnPoint", "pointID": "door"}]}]},
          {"name": "Shop", "components": [{"type": "NamedEventProp", "prop": "Shop/Sign", "showOn": "sign_up", "hideOn": "sign_down"}],
           "children": [{"name": "Sign"}]},
          {"name": "Music", "components": [{"type": "NewDialogueMusicController", "musics": [{"id": "street"}]}]},
          {"name": "Hidden", "active": false},
          {"name": "Zone", "components": [{"type": "NewDialogueTriggerZone", "dialogue": "zone-talk"}]},
          {"name": "Views", "components": [{"type": "BackgroundSceneController", "cameras": [{"id": "Field", "cam": "FieldView"}]}]},
          {"name": "FieldView", "active": false, "components": [{"type": "Camera"}], "children": [{"name": "Ball"}]}
        ]}
        """;

    /// <summary>
    /// A rig's poses are gathered from its pose sets in the order listed, which is the order the
    /// messages print: "nahid.rig" has sit and handRaised, "nahid_coat.rig" only sit. The scene's
    /// spawn controller names the record "characters", so "Maryam" and "Abbas" are unknown because
    /// they are missing from its list.
    /// </summary>
    private const string Characters = """
        {"records": [
          {"type": "GameplayCharacterData", "id": "nahid.character", "characterID": "Nahid", "characterTemplate": "Nahid"},
          {"type": "GameplayCharacterData", "id": "teymoor.character", "characterID": "Teymoor", "characterTemplate": "Teymoor"},
          {"type": "CharacterDatabase", "id": "characters", "characters": ["nahid.character", "teymoor.character"]},
          {"type": "RigPoseSet", "id": "seated", "poses": [{"name": "sit"}]},
          {"type": "RigPoseSet", "id": "waving", "poses": [{"name": "handRaised"}]},
          {"type": "Rig", "id": "nahid.rig", "poseSets": ["seated", "waving"], "bones": [{"name": "root"}]},
          {"type": "Rig", "id": "nahid_coat.rig", "poseSets": ["seated"], "bones": [{"name": "root"}]}
        ]}
        """;

    /// <summary>
    /// Both rigs are checked although "Coat" is inactive, so a pose must exist in each look.
    /// "handRaised" therefore gives one error, for the coat, and "fly" gives two, body first.
    /// </summary>
    private const string Nahid = """
        {"id": "Nahid", "root": {"name": "Nahid", "children": [
          {"name": "Body", "components": [{"type": "Skeleton", "rig": "nahid.rig"}]},
          {"name": "Coat", "active": false, "components": [{"type": "Skeleton", "rig": "nahid_coat.rig"}]}
        ]}}
        """;

    /// <summary>
    /// Step 1 leads on to step 2, which has no record; that is accepted because 2 is the end step.
    /// </summary>
    private const string Steps = """
        {"type": "ProgressDataBase", "id": "steps", "steps": ["step-0", "step-1"], "endStepID": 2}
        """;

    /// <summary>
    /// The list in brackets is sorted by name and follows from the fixture: "music_street" from the
    /// music id "street", "sign_up" and "sign_down" from the shop's prop. Adding or renaming a
    /// listener there changes this text, which the rows for unknown events share.
    /// </summary>
    private const string Unheard = "no command, and no event that a part of the scene listens for (the events: music_stop, music_street, sign_down, sign_up, teymoor_balloon)";

    /// <summary>
    /// Columns are the place, the key and the errors in the order expected; an empty list means the
    /// key is accepted. Cast commands such as EXIT match the step's characterEventID ("nahid"),
    /// while SPAWN and POSE use the name "Nahid". Spaces in lists differ as well: "INSTANTHIDE:
    /// nahid" looks for " nahid" with its space and fails, but "FADE_CHAR:Nahid, Hidden:1" looks
    /// for "Hidden" without it. Keys are pasted into JSON strings unescaped, so they can hold no
    /// quote or backslash.
    /// </summary>
    public static TheoryData<string, string, ContentError[]> Keys => new()
    {
        { "line", "EXIT:nahid:left", [] },
        { "line", "FACE_REL:Nahid:Shop/Sign", [] },
        { "line", "FACE_REL:Teymoor:/Shop", [] },
        { "line", "SPAWN:Nahid:left:door", [] },
        { "line", "BG:Field", [] },
        { "line", "FADE_CHAR:Ball:1", [] },
        { "line", "BG:Feild", [Line("\"BG:Feild\" names no background view \"Feild\" in the scene (the views: Field)")] },
        { "line", "CRASH_BG:Feild", [Line("\"CRASH_BG:Feild\" names no background view \"Feild\" in the scene (the views: Field)")] },
        { "line", "INSTANTSPAWN:nahid,maryam", [Line("\"INSTANTSPAWN:nahid,maryam\" names no cast member \"maryam\" on step 1 (step 1's cast: nahid, teymoor)")] },
        { "line", "ENABLE_CHAR:Nahid,Lamp", [Line("\"ENABLE_CHAR:Nahid,Lamp\" names no object \"Lamp\" in the scene or among the characters there on step 1")] },
        { "line", "HIDE_CUT_CHAR:Hidden", [Line("\"HIDE_CUT_CHAR:Hidden\" names no object \"Hidden\" in the scene or among the characters there on step 1")] },
        { "line", "SPAWN:Nahid:left:roof", [Line("\"SPAWN:Nahid:left:roof\" names no spawn point \"roof\" in the scene")] },
        { "line", "sign_up", [] },
        { "line", "music_street", [] },
        { "line", "music_stop", [] },
        { "line", "sign_upp", [Line("\"sign_upp\" names " + Unheard)] },
        { "line", "FADE_CHR:Nahid:1", [Line("\"FADE_CHR:Nahid:1\" names " + Unheard)] },
        { "start", "sign_down", [] },
        { "start", "musik_street", [Start("\"musik_street\" names " + Unheard)] },
        { "start", "BG:Field", [Start("\"BG:Field\" is a command, which a start event does not run (start events are named events)")] },
        { "line", "EXIT:maryam:left", [Line("\"EXIT:maryam:left\" names no cast member \"maryam\" on step 1 (step 1's cast: nahid, teymoor)")] },
        { "line", "INSTANTHIDE: nahid", [Line("\"INSTANTHIDE: nahid\" names no cast member \" nahid\" on step 1 (step 1's cast: nahid, teymoor)")] },
        { "line", "MOVE_CHAR_CUT:Maryam:door", [Line("\"MOVE_CHAR_CUT:Maryam:door\" names no object \"Maryam\" in the scene or among the characters there on step 1")] },
        { "line", "MOVE_CHAR_CUT:Nahid:roof:3", [Line("\"MOVE_CHAR_CUT:Nahid:roof:3\" names no spawn point \"roof\" in the scene")] },
        { "line", "FADE_CHAR:Nahid, Hidden:1", [Line("\"FADE_CHAR:Nahid, Hidden:1\" names no object \"Hidden\" in the scene or among the characters there on step 1")] },
        { "line", "SPAWN:Maryam:left:door", [Line("\"SPAWN:Maryam:left:door\" names no character \"Maryam\" in the character database")] },
        { "line", "STOP_FOLLOW:Teymoor,Abbas", [Line("\"STOP_FOLLOW:Teymoor,Abbas\" names no character \"Abbas\" in the character database")] },
        { "line", "POSE:Nahid:sit", [] },
        { "line", "POSE:Nahid:sit:Teymoor", [] },
        { "act", "POSE_CLEAR:Nahid", [] },
        { "act", "sign_up", [] },
        {
            "line", "POSE:Nahid:handRaised",
            [Line("\"POSE:Nahid:handRaised\" names the pose \"handRaised\", which the rig \"nahid_coat.rig\" of \"Nahid\" lacks (its poses: sit)")]
        },
        {
            "act", "POSE:Nahid:fly",
            [
                Act("\"POSE:Nahid:fly\" names the pose \"fly\", which the rig \"nahid.rig\" of \"Nahid\" lacks (its poses: sit, handRaised)"),
                Act("\"POSE:Nahid:fly\" names the pose \"fly\", which the rig \"nahid_coat.rig\" of \"Nahid\" lacks (its poses: sit)"),
            ]
        },
        { "line", "POSE:Teymoor:sit", [Line("\"POSE:Teymoor:sit\" names the pose \"sit\" for \"Teymoor\", which has no rig")] },
        { "line", "POSE:Nahid:sit:Maryam", [Line("\"POSE:Nahid:sit:Maryam\" names no object \"Maryam\" in the scene or among the characters there on step 1")] },
        { "act", "POSE_CLEAR:Maryam", [Act("\"POSE_CLEAR:Maryam\" names no object \"Maryam\" in the scene or among the characters there on step 1")] },
        {
            "step", "FACE_REL:Player:Shop",
            [new("story/step-1.json", "$.interactionEvents[0]", "step 1: \"FACE_REL:Player:Shop\" names no object \"Player\" in the scene or among the characters there on step 1")]
        },
        {
            "zone", "EXIT:maryam:left",
            [new("dialogues/zone-talk.json", "$.lines[0].eventKey", "\"EXIT:maryam:left\" names no cast member \"maryam\" on any step (any step's cast: nahid, teymoor)")]
        },
        {
            "point", "",
            [new("story/step-1.json", "$.spawnCharacters[0].spawnPointID", "step 1: is empty, so this cast member is never placed (only one that follows the player already may go without)")]
        },
        { "castPose", "sit", [] },
        {
            "castPose", "handRaised",
            [new("story/step-1.json", "$.spawnCharacters[0].pose", "step 1: Nahid is placed in the pose \"handRaised\", which its rig \"nahid_coat.rig\" lacks")]
        },
        {
            "point", "attic",
            [new("story/step-1.json", "$.spawnCharacters[0].spawnPointID", "step 1: no spawn point \"attic\" in the scene")]
        },
    };

    /// <summary>
    /// The key goes where the first column says: a line of step 1's dialogue, step 1's interaction events or its
    /// start events, the trigger zone's dialogue, the acts of step 1's line, or (for "point" and "castPose") it is the spawn point or the pose of Nahid on step 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void WhatAStepNamesThatIsNotThereThenIsReportedWhereItIsWritten(string where, string key, ContentError[] expected)
    {
        // Places that the row does not name get a value that raises no error; for an event key
        // that is the empty string.
        var line = where == "line" ? key : "";
        // Null rather than empty, so that Dialogue leaves the "acts" property out altogether.
        var act = where == "act" ? key : null;
        // The quotes belong to the value, so an unused place becomes the empty array [] and not an
        // array with an empty string.
        var events = where == "step" ? $"\"{key}\"" : "";
        var start = where == "start" ? $"\"{key}\"" : "";
        // The default must be a real point, because Nahid follows nobody and an empty one is an
        // error in itself, as the row with "point" and an empty key shows.
        var point = where == "point" ? key : "door";
        var pose = where == "castPose" ? key : "";

        // The paths given here come back as the first field of the errors. Step 0 places Teymoor
        // and makes him follow, which is why he may lack a spawn point on step 1. Nahid stays
        // first in step 1's cast because the expected paths say spawnCharacters[0]. No step starts
        // "zone-talk", only the scene's trigger zone, so its errors have no "step 1: " prefix and
        // are judged against the cast of any step.
        var errors = ContentCheckFolder.Check(
            ("scenes/Street.json", Street),
            ("characters.json", Characters),
            ("templates/Nahid.json", Nahid),
            ("templates/Teymoor.json", """{"id": "Teymoor", "root": {"name": "Teymoor"}}"""),
            ("story/steps.json", Steps),
            ("story/step-0.json", """
                {"type": "ProgressStepData", "id": "step-0", "stepID": 0, "nextStepID": 1, "spawnCharacters": [
                  {"character": "teymoor.character", "spawnPointID": "door", "followPlayer": true, "characterEventID": "teymoor"}
                ]}
                """),
            ("story/step-1.json", $$"""
                {"type": "ProgressStepData", "id": "step-1", "stepID": 1, "nextStepID": 2, "startDialogue": "talk",
                 "interactionEvents": [{{events}}], "startEvents": [{{start}}], "spawnCharacters": [
                  {"character": "nahid.character", "spawnPointID": "{{point}}", "characterEventID": "nahid", "pose": "{{pose}}"},
                  {"character": "teymoor.character", "followPlayer": true, "characterEventID": "teymoor"}
                ]}
                """),
            ("dialogues/talk.json", Dialogue("talk", line, act)),
            ("dialogues/zone-talk.json", Dialogue("zone-talk", where == "zone" ? key : "")));

        // Order and number of errors count, and ContentError has to compare by value for this to
        // hold. The message prints the key and all the errors found, so a failing row can be read
        // without a debugger.
        Assert.True(expected.SequenceEqual(errors), $"{key}:\n{string.Join("\n", errors)}");
    }

    /// <summary>Only Nahid has a portrait: Teymoor's line on step 1 and Amir's in the zone's dialogue would show none.</summary>
    [Fact]
    public void ASpeakerWithoutAPortraitIsReportedOnItsLine()
    {
        // The portrait database is added only here, since with it the dialogues of the other test,
        // which name no speaker, would be reported too. The searched text must match the constant
        // to the letter: Replace would otherwise return the scene unchanged and the expected
        // errors would not appear.
        var street = Street.Replace("""{"type": "DialogueSpawnController", "database": "characters"}""",
            """{"type": "DialogueSpawnController", "database": "characters"}, {"type": "NewDialogueManager", "portraitDB": "portraits"}""");

        // Nahid's line comes first and has a portrait, so the error must point at index 1. The
        // zone's dialogue is built without a speaker, and such a line counts as Amir's.
        var errors = ContentCheckFolder.Check(
            ("scenes/Street.json", street),
            ("characters.json", Characters),
            ("portraits.json", """
                {"records": [
                  {"type": "DialogueCharacterPortrait", "id": "nahid.portrait", "speaker": "Nahid"},
                  {"type": "DialoguePortraitDatabase", "id": "portraits", "characters": ["nahid.portrait"]}
                ]}
                """),
            ("templates/Nahid.json", """{"id": "Nahid", "root": {"name": "Nahid"}}"""),
            ("templates/Teymoor.json", """{"id": "Teymoor", "root": {"name": "Teymoor"}}"""),
            ("story/steps.json", Steps),
            ("story/step-0.json", """{"type": "ProgressStepData", "id": "step-0", "stepID": 0, "nextStepID": 1}"""),
            ("story/step-1.json", """{"type": "ProgressStepData", "id": "step-1", "stepID": 1, "nextStepID": 2, "startDialogue": "talk"}"""),
            ("dialogues/talk.json", """
                {"type": "NewDialogueData", "id": "talk", "lines": [{"speaker": "Nahid", "text": "سلام"}, {"speaker": "Teymoor", "text": "سلام"}]}
                """),
            ("dialogues/zone-talk.json", Dialogue("zone-talk", "")));

        // Portrait errors carry no step prefix, even for "talk", which step 1 starts.
        Assert.Equal(
            [
                new("dialogues/talk.json", "$.lines[1].speaker", "Teymoor has no portrait in \"portraits\": the line would show none"),
                new("dialogues/zone-talk.json", "$.lines[0].speaker", "Amir has no portrait in \"portraits\": the line would show none"),
            ],
            errors);
    }

    /// <summary>
    /// The prefix is there because step 1 starts this dialogue and the key is judged against what
    /// is present on that step.
    /// </summary>
    private static ContentError Line(string message) => new("dialogues/talk.json", "$.lines[0].eventKey", "step 1: " + message);

    /// <summary>
    /// An act is reported at its own index in the line; the fixture writes a single one, hence 0.
    /// </summary>
    private static ContentError Act(string message) => new("dialogues/talk.json", "$.lines[0].acts[0]", "step 1: " + message);

    /// <summary>
    /// Start events stand in the step's own file, so the error points there and not into a
    /// dialogue.
    /// </summary>
    private static ContentError Start(string message) => new("story/step-1.json", "$.startEvents[0]", "step 1: " + message);

    /// <summary>
    /// The doubled dollar sign makes {{id}} the placeholder and leaves single braces as plain JSON.
    /// The line has no speaker on purpose of neither caller: the portrait test relies on it being
    /// taken for Amir's.
    /// </summary>
    private static string Dialogue(string id, string key, string? act = null) => act is null
        ? $$"""{"type": "NewDialogueData", "id": "{{id}}", "lines": [{"text": "سلام", "eventKey": "{{key}}"}]}"""
        : $$"""{"type": "NewDialogueData", "id": "{{id}}", "lines": [{"text": "سلام", "eventKey": "{{key}}", "acts": ["{{act}}"]}]}""";
}
