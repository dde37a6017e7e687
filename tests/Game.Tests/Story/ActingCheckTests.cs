/*
 * Writes a small content folder for each case, runs the content check over it and compares the
 * errors it returns. The street and the characters stay the same, while each row of Lines fills
 * the gaps in the step and the dialogue. What decides a case is the pose Nahid ends up in: the
 * cast's pose carries into the first line, that line's acts change it in order, and the next
 * line's acts may still supply it.
 */
using Game.Tests.Content;
using Platform.Content;

namespace Game.Tests.Story;

/// <summary>
/// The acting check on a small street: Nahid (a rig that can sit) on step 1's cast; the cues say that "بشین"
/// names sitting, acted by "sit". Step 1's dialogue is two lines: the first says the text, each has its acts.
/// </summary>
public class ActingCheckTests
{
    /// <summary>
    /// The names here must match the other pieces: "steps" and "characters" are record ids, and
    /// "door" is where step 1 spawns Nahid.
    /// </summary>
    private const string Street = """
        {"name": "Street", "objects": [
          {"name": "Story", "components": [
            {"type": "ProgressManager", "progressDatabase": "steps"},
            {"type": "DialogueSpawnController", "database": "characters"}
          ]},
          {"name": "Points", "children": [{"name": "Door", "components": [{"type": "SpawnPoint", "pointID": "door"}]}]}
        ]}
        """;

    /// <summary>
    /// The second pose, "phone", lets a case use a pose that exists but does not answer the cue.
    /// </summary>
    private const string Characters = """
        {"records": [
          {"type": "GameplayCharacterData", "id": "nahid.character", "characterID": "Nahid", "characterTemplate": "Nahid"},
          {"type": "CharacterDatabase", "id": "characters", "characters": ["nahid.character"]},
          {"type": "RigPoseSet", "id": "poses", "poses": [{"name": "sit"}, {"name": "phone"}]},
          {"type": "Rig", "id": "nahid.rig", "poseSets": ["poses"], "bones": [{"name": "root"}]},
          {"type": "ActingCues", "id": "cues", "cues": [{"what": "sitting", "words": ["بشین"], "poses": ["sit"]}]},
          {"type": "ProgressDataBase", "id": "steps", "steps": ["step-1"], "endStepID": 2, "actingCues": "cues"}
        ]}
        """;

    private const string Sits = "Sitting: act it with a pose (sit) in the line's acts";

    /// <summary>
    /// Acts are pasted into a JSON array, so they carry their own quotes and commas, and an empty
    /// string gives no acts. Setting "sit" and clearing it in the same line leaves no pose, so it
    /// is refused. A cast pose of "sit" is enough by itself but not once the line clears it. The
    /// last case has no cue word and needs no pose.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Lines => new()
    {
        // The text of the first line, the acts of each line, the cast's pose, and whether the check refuses it.
        { "بشین.", "", "", "", true },
        { "بشین.", "\"POSE:Nahid:sit\"", "", "", false },
        { "بشین.", "", "\"POSE:Nahid:sit\"", "", false },
        { "بشین.", "\"POSE:Nahid:phone\"", "", "", true },
        { "بشین.", "\"POSE:Nahid:sit\", \"POSE_CLEAR:Nahid\"", "", "", true },
        { "بشین.", "", "", "sit", false },
        { "بشین.", "\"POSE_CLEAR:Nahid\"", "", "sit", true },
        { "دستت درد نکنه.", "", "", "", false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ALineThatNamesAPoseIsActedAsItIsSaidOrRightAfter(string text, string acts0, string acts1, string castPose, bool refused)
    {
        // The two dollar signs make double braces the gaps to fill, so the single braces of the
        // JSON stay as they are.
        var errors = ContentCheckFolder.Check(
            ("scenes/Street.json", Street),
            ("characters.json", Characters),
            ("templates/Nahid.json", """{"id": "Nahid", "root": {"name": "Nahid", "components": [{"type": "Skeleton", "rig": "nahid.rig"}]}}"""),
            ("story/step-1.json", $$"""
                {"type": "ProgressStepData", "id": "step-1", "stepID": 1, "nextStepID": 2, "startDialogue": "talk", "spawnCharacters": [
                  {"character": "nahid.character", "spawnPointID": "door", "characterEventID": "nahid", "pose": "{{castPose}}"}
                ]}
                """),
            ("dialogues/talk.json", $$"""
                {"type": "NewDialogueData", "id": "talk", "lines": [
                  {"speaker": "Nahid", "text": "{{text}}", "acts": [{{acts0}}]},
                  {"speaker": "Nahid", "text": "باشه.", "acts": [{{acts1}}]}
                ]}
                """));

        // The error points at the first line's text, where the word is said, although the second
        // line's acts could also have answered it.
        ContentError[] expected = refused
            ? [new("dialogues/talk.json", "$.lines[0].text", "\"بشین\" names sitting, which the picture does not show: act it with a pose (sit) in the line's acts")]
            : [];
        // The whole list is compared, so an unrelated content error fails the case too, and the
        // message prints what was found.
        Assert.True(expected.SequenceEqual(errors), string.Join("\n", errors));
    }
}
