/*
 * Drives a CharacterFollower frame by frame on a headless host and checks where it goes, which way
 * it faces and which of its "walk" and "run" flags are set. Most tests place Teymoor at some x
 * through Follow, with the player at 0, step the host, then compare the position with speed times
 * time: 3 units a second walking, 6 running. The others build their own object tree, to check how
 * the follower finds its animator and what it does without one. Each test makes its own
 * SpawnerFixture, so no scene is shared.
 */
using System.Numerics;
using Game.Characters;
using Game.Story;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;

namespace Game.Tests.Characters;

public class FollowerTests
{
    /// <summary>
    /// The time one step moves the scene on; a walking follower covers 3 * Frame units in it.
    /// </summary>
    private const float Frame = HeadlessHost.FrameStep;

    /// <summary>Teymoor placed at x with following switched on; the player stands at 0.</summary>
    private static CharacterFollower Follow(SpawnerFixture fixture, float x)
    {
        var obj = fixture.Host.Instantiate(fixture.Teymoor.characterTemplate!, fixture.Root, new Vector3(x, 0, 0));
        var follower = obj.GetComponent<CharacterFollower>()!;
        follower.SetFollow(true);
        return follower;
    }

    private static (bool Walk, bool Run) Animation(CharacterFollower follower) =>
        (follower.anim!.GetBool("walk"), follower.anim.GetBool("run"));

    /// <summary>
    /// The limit itself still counts as near: at -2 it stands, at -2.01 it takes a whole walking
    /// step to about -1.96, not just the 0.01 it was short.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(-2.01f, 1f)]
    [InlineData(2.01f, -1f)]
    [InlineData(1f, 0f)]
    public void TheFollowerStandsWithinTwoUnitsAndWalksTowardThePlayerBeyond(float x, float dir)
    {
        using var fixture = new SpawnerFixture();
        var follower = Follow(fixture, x);
        // Starts it facing away from the way it will walk, so the scale check below passes only if
        // the step turned it round.
        follower.transform.localScale = new Vector3(-dir * 1.5f, 1.5f, 1);

        fixture.Headless.Step();

        Assert.Equal(x + dir * 3f * Frame, follower.transform.position.X, 5);
        Assert.Equal((dir != 0, false), Animation(follower));
        if (dir != 0)
        {
            Assert.Equal(dir * 1.5f, follower.transform.localScale.X);
        }
    }

    /// <summary>Come to rest inside the player (he walked back to it), it steps to his side and turns to him.</summary>
    [Theory]
    [InlineData(0.3f, 1.2f)]
    [InlineData(-0.3f, -1.2f)]
    public void AFollowerAtRestInsideThePlayerStepsToHisSide(float x, float to)
    {
        using var fixture = new SpawnerFixture();
        var follower = Follow(fixture, x);

        fixture.Headless.StepSeconds(1f);

        Assert.Equal(to, follower.transform.position.X, 3);
        Assert.Equal((false, false), Animation(follower));
        // A positive x scale faces right. At 1.2 the player is to the left, so the scale has to be
        // negative, and its product with -1.2 is above zero.
        Assert.True(follower.transform.localScale.X * -to > 0f, "it faces the player");
    }

    /// <summary>Where a pose put it beside the player (asleep on his shoulder), it stays.</summary>
    [Fact]
    public void AFollowerPosedBesideThePlayerStaysThere()
    {
        using var fixture = new SpawnerFixture();
        var follower = Follow(fixture, 0.3f);
        var skeleton = follower.GetComponent<Skeleton>()!;
        // The rig holds nothing but the named pose, which is enough for SetPose to find it. From
        // the same 0.3 without a pose, the follower would step aside to 1.2.
        skeleton.rig = new Rig { id = "rig", poseSets = [new RigPoseSet { id = "poses", poses = [new RigPose { name = "sleepOnShoulder" }] }] };
        Assert.True(skeleton.SetPose("sleepOnShoulder", atOnce: true));

        fixture.Headless.StepSeconds(1f);

        Assert.Equal(0.3f, follower.transform.position.X, 3);
    }

    [Fact]
    public void TheFollowerRunsExactlyWhileThePlayerRunsAndStopsInTheFirstFrameWithinReach()
    {
        using var fixture = new SpawnerFixture();
        var follower = Follow(fixture, -20);
        fixture.Player.isRunning = true;

        fixture.Headless.Step(60);

        // 60 frames are one second, so running covers 6 units, from -20 to -14.
        Assert.Equal(-14f, follower.transform.position.X, 3);
        Assert.Equal((false, true), Animation(follower));

        // The player stopped running: the follower makes up the rest at the walking speed.
        fixture.Player.isRunning = false;
        fixture.Headless.Step(60);

        Assert.Equal(-11f, follower.transform.position.X, 3);
        Assert.Equal((true, false), Animation(follower));

        // From -11 there are 9 units left to the limit, 180 frames at 0.05 a frame; 300 leave time
        // to show that it stays there.
        fixture.Headless.Step(300);

        // It stops in the first frame that finds it within reach, so it can be past -2 by one
        // walking step at most.
        Assert.InRange(follower.transform.position.X, -2f, -2f + 3f * Frame);
        Assert.Equal((false, false), Animation(follower));
    }

    /// <summary>
    /// StopFollow must clear the flags itself: they are read before another frame is stepped.
    /// </summary>
    [Fact]
    public void StoppingWhileWalkingClearsTheAnimationAtOnceAndLogsTheName()
    {
        using var fixture = new SpawnerFixture();
        var follower = Follow(fixture, -10);
        fixture.Headless.Step();
        Assert.Equal((true, false), Animation(follower));

        follower.StopFollow();

        Assert.False(follower.following);
        Assert.Equal((false, false), Animation(follower));
        Assert.True(fixture.Headless.Log.Has(LogLevel.Info, "Teymoor FOLLOW STOPPED"));

        // A standing character is held still, whatever else set its animation.
        var x = follower.transform.position.X;
        // Sets the flag from outside while following is off; the next frame has to clear it
        // without moving the character.
        follower.anim!.SetBool("walk", true);
        fixture.Headless.Step();
        Assert.Equal(x, follower.transform.position.X);
        Assert.Equal((false, false), Animation(follower));

        // Switching following off this way logs the same line again, even though the character has
        // already stopped, hence the count of 2.
        follower.SetFollow(false);
        Assert.Equal(2, fixture.Headless.Log.Count(LogLevel.Info, "Teymoor FOLLOW STOPPED"));
    }

    /// <summary>
    /// The search goes down each branch before the next: "Rig", two levels down under "Body", wins
    /// over "Alive", which is a direct child but comes later. "Spirit" comes first of all and is
    /// passed over because it is inactive.
    /// </summary>
    [Fact]
    public void TheFirstAnimatorOnAnActiveObjectIsTakenOnCreation()
    {
        using var fixture = new SpawnerFixture();
        var host = fixture.Host;
        host.BeginBatch();
        var root = host.CreateObject("Abbas", fixture.Root);
        var hidden = host.CreateObject("Spirit", root.transform);
        hidden.AddComponent<Animator>();
        hidden.SetActive(false);
        var body = host.CreateObject("Body", root.transform);
        var bodyAnimator = host.CreateObject("Rig", body.transform).AddComponent<Animator>();
        host.CreateObject("Alive", root.transform).AddComponent<Animator>();
        var follower = root.AddComponent<CharacterFollower>();
        host.EndBatch();

        Assert.Same(bodyAnimator, follower.anim);
        // Several animators to choose from are no reason for a message.
        Assert.Empty(fixture.Headless.Log.Lines);
    }

    /// <summary>
    /// Two separate errors are expected: one once the object is created, the other, with the
    /// object's name, once it is told to follow. Neither keeps it from moving.
    /// </summary>
    [Fact]
    public void WithoutAnAnimatorTheErrorsAreLoggedAndTheCharacterStillWalks()
    {
        using var fixture = new SpawnerFixture();
        var host = fixture.Host;
        host.BeginBatch();
        var obj = host.CreateObject("Stranger", fixture.Root);
        obj.transform.position = new Vector3(-10, 0, 0);
        var follower = obj.AddComponent<CharacterFollower>();
        host.EndBatch();
        Assert.True(fixture.Headless.Log.Has(LogLevel.Error, "No Active Animator Found"));

        follower.SetFollow(true);
        fixture.Headless.Step();

        Assert.True(fixture.Headless.Log.Has(LogLevel.Error, "No Animator Found For Stranger"));
        Assert.Equal(-10f + 3f * Frame, obj.transform.position.X, 5);
    }

    [Fact]
    public void WithoutADialogueRunnerFollowingStaysOnButTheCharacterStandsUntouched()
    {
        using var fixture = new SpawnerFixture();
        // Has to go before the follower is made: the follower then ends up with no player, as the
        // null check below shows.
        fixture.Host.Destroy(fixture.Runner.sceneObject);
        var follower = Follow(fixture, -10);
        // A mark to see whether the frames touch the animation. Here "walk" stays set, unlike for
        // a character whose following is off, where a frame clears it.
        follower.anim!.SetBool("walk", true);

        fixture.Headless.Step(10);

        Assert.True(follower.following);
        Assert.Null(follower.player);
        Assert.Equal(-10f, follower.transform.position.X);
        Assert.Equal((true, false), Animation(follower));
    }

    /// <summary>
    /// The follower must not hold on to the animator it found first: the look can change while it
    /// walks, and the flags would then go to the hidden model.
    /// </summary>
    [Fact]
    public void AfterALookChangeOfTeymoorTheNextFramesDriveTheNewLooksAnimator()
    {
        using var fixture = new SpawnerFixture();
        var host = fixture.Host;
        host.BeginBatch();
        var root = host.CreateObject("Teymoor", fixture.Root);
        root.transform.position = new Vector3(-10, 0, 0);
        var follower = root.AddComponent<CharacterFollower>();
        var visual = host.CreateObject("Looks", root.transform).AddComponent<TeymoorVisual>();
        visual.normalModel = host.CreateObject("Normal", visual.transform);
        visual.normalAnim = visual.normalModel.AddComponent<Animator>();
        visual.balloonModel = host.CreateObject("Balloon", visual.transform);
        visual.balloonAnim = visual.balloonModel.AddComponent<Animator>();
        visual.balloonModel.SetActive(false);
        host.EndBatch();
        visual.SetNormal();

        follower.SetFollow(true);
        fixture.Headless.Step();
        Assert.Same(visual.normalAnim, follower.anim);
        Assert.True(visual.normalAnim.GetBool("walk"));

        visual.SetBalloon();
        // Running makes the two looks easy to tell apart: "run" was not set before the change, so
        // it can only turn up on the animator driven after it.
        fixture.Player.isRunning = true;
        fixture.Headless.Step();

        Assert.Same(visual.balloonAnim, follower.anim);
        Assert.True(visual.balloonAnim.GetBool("run"));
        Assert.False(visual.normalAnim.GetBool("run"));
    }
}
