/*
 * Checks the plain data behind dialogue: the defaults of new records, the numbers and names of the
 * enumerations, speaker lookup in the portrait database, and the choice of a face for an emotion.
 * The first three are tested on bare objects. Face choice goes through the runner of a
 * DialogueFixture, because it also depends on which figures the world shows in the current frame.
 * In those tests the order is to build the scene, step a frame, and then ask for the sprite.
 */
using Game.Dialogue;
using Platform.Drawing;

namespace Game.Tests.Dialogue;

public class DialogueRecordTests
{
    [Fact]
    public void NewRecordsCarryTheirDefaults()
    {
        var line = new NewDialogueLine();
        var ambient = new DialogueAmbientSound();

        Assert.Equal(NewDialogueSpeaker.Amir, line.speaker);
        Assert.Equal(NewDialogueSide.Left, line.side);
        Assert.Equal(NewDialogueEmotion.Idle, line.emotion);
        Assert.NotNull(line.ambientSounds);
        Assert.Empty(line.ambientSounds);
        Assert.False(line.stopAllAmbientSounds);
        Assert.Null(line.voiceClip);
        Assert.Null(line.eventKey);
        Assert.Equal(1f, ambient.volume);
        Assert.True(ambient.loop);
        Assert.Null(ambient.clip);
        // Two lines must not share one list, or a sound added to one line would also play on the
        // other.
        Assert.NotSame(line.ambientSounds, new NewDialogueLine().ambientSounds);
    }

    [Fact]
    public void EnumerationsKeepTheStoredIntegers()
    {
        // The position in this array is the integer each speaker must keep, so index 3 has to be
        // Amir_Thief. Inserting or reordering a member shifts the later ones and fails here.
        string[] speakers =
        [
            "Amir", "Amir_Bimarestan", "Amir_Rooh", "Amir_Thief", "Abbas", "Abbas_Alive", "Teymoor", "Maryam",
            "Hamed", "Pedar", "MamaneAmir", "Nahid", "MamaneAbbas", "Mard", "Parastar",
        ];
        for (var i = 0; i < speakers.Length; i++)
        {
            Assert.Equal(speakers[i], ((NewDialogueSpeaker)i).ToString());
        }
        // The loop looks only at 0 to 14, so the count is what catches a speaker added after the
        // last one.
        Assert.Equal(speakers.Length, Enum.GetValues<NewDialogueSpeaker>().Length);
        // Names and values both come back in value order, so these two checks together tie each
        // name to its number, such as Narahat to 3.
        Assert.Equal(["Idle", "Asabani", "Khoshal", "Narahat", "Geryan"], Enum.GetNames<NewDialogueEmotion>());
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<NewDialogueEmotion>().Select(e => (int)e));
        Assert.Equal(0, (int)NewDialogueSide.Left);
        Assert.Equal(1, (int)NewDialogueSide.Right);
    }

    [Fact]
    public void GetReturnsTheFirstRecordOfTheSpeakerOrNone()
    {
        var first = new DialogueCharacterPortrait { id = "first", speaker = NewDialogueSpeaker.Hamed };
        var second = new DialogueCharacterPortrait { id = "second", speaker = NewDialogueSpeaker.Hamed };
        var nahid = new DialogueCharacterPortrait { id = "nahid", speaker = NewDialogueSpeaker.Nahid };
        // Nahid stands first so that finding Hamed requires matching the speaker, and the two
        // Hamed records after her show that the search stops at the earlier one.
        var db = new DialoguePortraitDatabase { characters = [nahid, first, second] };

        Assert.Same(first, db.Get(NewDialogueSpeaker.Hamed));
        Assert.Same(nahid, db.Get(NewDialogueSpeaker.Nahid));
        Assert.Null(db.Get(NewDialogueSpeaker.Pedar));
        Assert.Null(new DialoguePortraitDatabase().Get(NewDialogueSpeaker.Amir));
    }

    /// <summary>
    /// 5 and -1 lie outside the enumeration. The cast accepts them unchecked, and the runner has to
    /// answer with the idle face.
    /// </summary>
    [Theory]
    [InlineData(0, "idle")]
    [InlineData(1, "angry")]
    [InlineData(2, "happy")]
    [InlineData(3, "worried")]
    [InlineData(4, "sad")]
    [InlineData(5, "idle")]
    [InlineData(-1, "idle")]
    public void EachEmotionTakesItsPictureAndOnlyGriefWeeps(int emotion, string expected)
    {
        using var f = new DialogueFixture();
        var portrait = new DialogueCharacterPortrait
        {
            idle = new Art { id = "idle" },
            happy = new Art { id = "happy" },
            angry = new Art { id = "angry" },
            sad = new Art { id = "sad" },
            worried = new Art { id = "worried" },
        };

        Assert.Equal(expected, f.Runner.GetEmotionSprite(portrait, (NewDialogueEmotion)emotion)?.id);
        // A speaker drawn with no worried face of his own is troubled in tears, as before.
        portrait.worried = null;
        // Only the row for 3 changes in this second pass: its expected "worried" becomes "sad",
        // while the other rows must give the same picture as before.
        Assert.Equal(expected == "worried" ? "sad" : expected, f.Runner.GetEmotionSprite(portrait, (NewDialogueEmotion)emotion)?.id);
    }

    /// <summary>
    /// Amir's schoolboy look (a figure drawn with the boy's rig) has its own faces but no angry one; his cap's look
    /// comes after it. The look is the first whose rig a figure shows now, while it is shown.
    /// </summary>
    [Fact]
    public void AYoungerSelfsFaceIsChosenByTheLookAFigureInTheWorldShowsNow()
    {
        using var f = new DialogueFixture();
        var boy = new Rig { id = "amir_boy.rig" };
        var cap = new Rig { id = "amir_cap.rig" };
        var portrait = new DialogueCharacterPortrait
        {
            idle = new Art { id = "idle" },
            angry = new Art { id = "angry" },
            looks =
            [
                new PortraitLook { rigs = [boy], idle = new Art { id = "boy idle" }, worried = new Art { id = "boy worried" } },
                new PortraitLook { rigs = [cap], idle = new Art { id = "cap idle" } },
            ],
        };
        f.Headless.Host.BeginBatch();
        var capped = f.Headless.Host.CreateObject("Capped").AddComponent<Skeleton>();
        capped.rig = cap;
        var schoolboy = f.Headless.Host.CreateObject("Schoolboy").AddComponent<Skeleton>();
        schoolboy.rig = boy;
        // The boy's look is listed first but its figure is hidden, so the search has to pass over
        // it and settle on the cap.
        schoolboy.sceneObject.SetActive(false);
        f.Headless.Host.EndBatch();
        f.Headless.Step();

        Assert.Equal("cap idle", f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Idle)?.id);

        // Both figures are shown now, and the order of the looks decides: the boy wins although
        // the capped figure was created first.
        schoolboy.sceneObject.SetActive(true);
        f.Headless.Step();
        Assert.Equal("boy idle", f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Idle)?.id);
        Assert.Equal("boy worried", f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Narahat)?.id);
        // The boy's look has no angry face, so the portrait's own is used instead of none.
        Assert.Equal("angry", f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Asabani)?.id);

        // With no figure shown for either look, the choice returns to the portrait's own faces.
        schoolboy.sceneObject.SetActive(false);
        capped.sceneObject.SetActive(false);
        f.Headless.Step();
        Assert.Equal("idle", f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Idle)?.id);
    }

    [Fact]
    public void AMissingPictureGivesNoneRatherThanTheIdleFace()
    {
        using var f = new DialogueFixture();
        var portrait = new DialogueCharacterPortrait { idle = new Art { id = "idle" } };

        Assert.Null(f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Khoshal));
        Assert.Null(f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Asabani));
        // Worried falls back to sad, but sad is missing too, so the chain ends in null and does
        // not go on to idle.
        Assert.Null(f.Runner.GetEmotionSprite(portrait, NewDialogueEmotion.Narahat));
    }
}
