/*
 * Runs commands that finish within the tap that leaves their line, and checks their effect on the
 * cast, the log, the bubble sound and the saved followers. Each test builds its own
 * CommandFixture, opens a dialogue with one line per key plus a closing line, and calls Leave once
 * per key. Leave finishes the typing, stops the bubble and clicks, so a bubble playing afterwards
 * was started by that tap. The runner's index then tells how many lines have been left, which
 * shows that a missing name or a bad key does not hold the dialogue up.
 */
using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Storage;

namespace Game.Tests.Commands;

public class InstantCommandTests
{
    [Fact]
    public void AKeyWithASpaceBeforeItsPrefixIsRaisedSpaceIncludedBeforeTheNextLine()
    {
        using var f = new CommandFixture();
        var heard = new List<(string Key, int Index)>();
        Action spaced = () => heard.Add((" FADE:1", f.Runner.index));
        // The unspaced name is registered as well, so that a key trimmed before it is raised would
        // show up in the list.
        Action plain = () => heard.Add(("FADE:1", f.Runner.index));
        NewDialogueEvents.Register(" FADE:1", spaced);
        NewDialogueEvents.Register("FADE:1", plain);
        try
        {
            f.Open(" FADE:1");
            f.Leave();

            // Index 0 shows that the event was raised while the runner still stood on the line
            // that carries the key.
            Assert.Equal([(" FADE:1", 0)], heard);
            Assert.Equal(1, f.Runner.index);
            Assert.Equal(0, f.Headless.Log.Count(LogLevel.Warning));
        }
        finally
        {
            // The handlers are registered outside the fixture, so disposing it does not remove
            // them; the finally does, even when an assert fails.
            NewDialogueEvents.Unregister(" FADE:1", spaced);
            NewDialogueEvents.Unregister("FADE:1", plain);
        }
    }

    [Fact]
    public void HideCharTrimsItsIdsSkipsTheEmptyLastOneAndPlaysTheBubble()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        var father = f.Cast("father")!;
        f.Open("HIDE_CHAR: mother , father ,");

        f.Leave();

        Assert.False(mother.activeSelf);
        Assert.False(father.activeSelf);
        Assert.True(f.Bubble.isPlaying);
        Assert.Equal(1, f.Runner.index);
    }

    [Fact]
    public void InstantHidePassesItsWholeArgumentUntrimmedAndSilently()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        // The first key asks for the id " mother", space included, which matches nobody, so she
        // stays visible though the dialogue moves on. The second key, without the space, hides
        // her.
        f.Open("INSTANTHIDE: mother", "INSTANTHIDE:mother");

        f.Leave();
        Assert.True(mother.activeSelf);
        Assert.Equal(1, f.Runner.index);

        f.Leave();
        Assert.False(mother.activeSelf);
        Assert.False(f.Bubble.isPlaying);
    }

    [Fact]
    public void InstantSpawnRevealsTrimmedIdsAtTheirInstantPointWithTheBubble()
    {
        using var f = new CommandFixture();
        var teymoor = f.Cast("teymoor")!;
        Assert.False(teymoor.activeSelf);
        // The list holds teymoor, an empty item and an unknown id; the last two do not keep the
        // first from being revealed.
        f.Open("INSTANTSPAWN: teymoor ,, ghost");

        f.Leave();

        Assert.True(teymoor.activeSelf);
        // His ordinary spawn point is the bench at x 1 and his instant point the stall at x 20, so
        // 20 shows which one was used.
        Assert.Equal(20f, teymoor.transform.position.X);
        Assert.True(f.Bubble.isPlaying);
        Assert.Equal(1, f.Runner.index);
    }

    [Theory]
    [InlineData("ENABLE_CHAR:", 3, "ENABLE CHAR NOT FOUND : ", "ENABLE CHAR SORTING ORDER : ")]
    [InlineData("DISABLE_CHAR:", -50, "DISABLE CHAR NOT FOUND : ", "DISABLE CHAR SORTING ORDER : ")]
    public void SortingCommandsReachHiddenSkeletonsAndNameMissingItemsAsWritten(string prefix, int order, string notFound, string done)
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        var skeletons = new List<Skeleton>();
        // The hat is hidden, so without includeInactive the list would hold the body's skeleton
        // alone.
        mother.GetComponentsInChildren(skeletons, includeInactive: true);
        Assert.Equal(2, skeletons.Count);
        // Splits into " Mother ", " Ghost " and an empty item. Mother is found in spite of the
        // spaces, while the warnings repeat the missing items untrimmed.
        f.Open(prefix + " Mother , Ghost ,");

        f.Leave();

        Assert.All(skeletons, s => Assert.Equal(order, s.sortingOrder));
        Assert.True(f.Headless.Log.Has(LogLevel.Info, done + "Mother"));
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, notFound + " Ghost "));
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, notFound));
        Assert.True(f.Bubble.isPlaying);
        Assert.Equal(1, f.Runner.index);
    }

    [Fact]
    public void HideCutCharDeactivatesFoundObjectsAndWarnsWithTheTrimmedName()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        f.Open("HIDE_CUT_CHAR: Mother , Ghost ");

        f.Leave();

        Assert.False(mother.activeSelf);
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "CUT CHARACTER NOT FOUND : Ghost"));
        Assert.True(f.Bubble.isPlaying);
        Assert.Equal(1, f.Runner.index);
    }

    /// <summary>
    /// The bubble goes with something being hidden, not with the command having run.
    /// </summary>
    [Fact]
    public void HideCutCharWithNothingFoundStaysSilent()
    {
        using var f = new CommandFixture();
        f.Open("HIDE_CUT_CHAR:Ghost");

        f.Leave();

        Assert.False(f.Bubble.isPlaying);
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "CUT CHARACTER NOT FOUND : Ghost"));
    }

    [Fact]
    public void StopFollowForgetsEverySavedFollowerEvenForAnUnknownIdAndStopsTheNamedOnes()
    {
        using var f = new CommandFixture();
        f.Spawner.ActivateFollow(f.Mother);
        f.Spawner.ActivateFollow(f.Father);
        var motherFollower = f.Cast("mother")!.GetComponent<CharacterFollower>()!;
        var fatherFollower = f.Cast("father")!.GetComponent<CharacterFollower>()!;
        // ActivateFollow also saves the character, and the list keeps the order of the calls.
        Assert.Equal("Mother,Father", f.Host.Settings.GetString(SaveKeys.Followers.Name));
        f.Open("STOP_FOLLOW:Ghost", "STOP_FOLLOW: Mother ");

        f.Leave();

        Assert.True(f.Headless.Log.Has(LogLevel.Info, "HandleStopFollow CALLED "));
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "STOP_FOLLOW character not found : Ghost"));
        Assert.False(f.Host.Settings.HasKey(SaveKeys.Followers.Name));
        // A new store reads the same settings file again, so the followers must be gone from disk
        // and not just from memory.
        Assert.Empty(FollowSave.GetAll(new SettingsStore(f.Host.Settings.FilePath, DevLog.Silent)));
        Assert.True(motherFollower.following);

        f.Leave();

        Assert.False(motherFollower.following);
        // Father still follows in the scene although the saved list was emptied by the first key:
        // forgetting and stopping are separate effects.
        Assert.True(fatherFollower.following);
        Assert.Equal(2, f.Runner.index);
    }

    /// <summary>
    /// Mother stands at x 10 and Father at x 1. From 0 the player turns right to Mother, and from 5
    /// left to Father; at 10 he shares Mother's x, and the tie turns him left.
    /// </summary>
    [Theory]
    [InlineData("FACE_REL:Player:Mother", 0f, 1)]
    [InlineData("FACE_REL:Player:Mother", 10f, -1)]
    [InlineData("FACE_REL:Player:Father", 5f, -1)]
    public void FaceRelTurnsThePlayerThroughItsOwnFacing(string key, float playerX, int facing)
    {
        using var f = new CommandFixture();
        var player = f.Dialogue.Player;
        player.transform.position = new Vector3(playerX, 0, 0);
        // Starts him facing the other way, so the test cannot pass unless the command turns him.
        player.SetFacing(-facing);
        f.Open(key);

        f.Leave();

        Assert.Equal(facing, player.lockedFacing);
        Assert.Equal(facing, MathF.Sign(player.transform.localScale.X));
        Assert.Equal(1, f.Runner.index);
    }

    [Fact]
    public void FaceRelTurnsAnyOtherObjectByTheSignOfItsOwnScale()
    {
        using var f = new CommandFixture();
        var father = f.Cast("father")!;
        var mother = f.Cast("mother")!;
        father.transform.localScale = new Vector3(-2, 3, 1);
        f.Open("FACE_REL:Father:Mother", "FACE_REL:Mother:Father", "FACE_REL:Mother:Ghost");

        f.Leave();
        // Mother is to the right, so x goes from -2 to 2: the sign changes and the size of the
        // scale is kept.
        Assert.Equal(new Vector3(2, 3, 1), father.transform.localScale);

        f.Leave();
        Assert.True(mother.transform.localScale.X < 0);

        // Ghost does not exist, so Mother keeps the left facing of the line before.
        f.Leave();
        Assert.True(mother.transform.localScale.X < 0);
        Assert.Equal(3, f.Runner.index);
    }

    [Fact]
    public void FaceRelWithOneNameIsLoggedAndTheDialogueGoesOn()
    {
        using var f = new CommandFixture();
        f.Open("FACE_REL:Player");

        f.Leave();

        Assert.True(f.Headless.Log.Has(LogLevel.Error, "Invalid Command Key: FACE_REL:Player (needs two object names (turning:toward))"));
        Assert.Equal(1, f.Runner.index);
    }
}
