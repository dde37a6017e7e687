/*
 * Checks the whole course of a tap on the interaction point: the walk to a stop, the turn, the
 * wait, the step's dialogue, and what the dialogue's end gives back. It also covers taps that must
 * be ignored, the followers started by a dialogue's end, and the point's place and visibility per
 * step. Timed tests first run until the point is no longer busy, which marks the end of the walk,
 * and measure from there. Step 0 is used where the story must stay put, and step 5 where it moves
 * on to a step that keeps its point.
 */
using System.Numerics;

namespace Game.Tests.Story;

public class InteractionPointTests
{
    /// <summary>
    /// From x 2 the player stops at 4 and faces right; from 8 he stops at 6 and faces left.
    /// Standing exactly on the point counts as the right side.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 1)]
    [InlineData(5f, 6f, -1)]
    [InlineData(8f, 6f, -1)]
    public void ATapWalksThePlayerToTheStopPointOnHisSideAndTurnsHimToThePoint(float from, float stop, int facing)
    {
        using var f = new InteractionFixture();
        f.PutPlayerAt(from);

        f.TapPoint();
        Assert.True(f.Point.isBusy);
        Assert.False(f.Player.canMove);
        f.Story.Dialogue.RunFinelyWhile(() => f.Point.isBusy);

        // Exact equality: the walk must end on the stop itself, not merely near it.
        Assert.Equal(stop, f.PlayerX);
        Assert.Equal(facing, f.Player.lockedFacing);
        Assert.Equal(facing, MathF.Sign(f.Player.transform.localScale.X));
        Assert.False(f.Player.isAutoMoving);
        // Control stays locked after the walk because the step's dialogue is still to come; the
        // dialogue's end gives it back.
        Assert.False(f.Player.canMove);
    }

    /// <summary>
    /// The extra three seconds depend on the list having an entry, not on its content: a single
    /// empty string also gives 3.4.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0.4)]
    [InlineData(new[] { "FACE_REL:Player:StepInteraction" }, 3.4)]
    [InlineData(new[] { "" }, 3.4)]
    public void TheStepDialogueBeginsAfterPointFourOrThreeMoreWhenTheStepHasInteractionEvents(string[] events, double seconds)
    {
        using var f = new InteractionFixture();
        f.Story.Step(0).interactionEvents = [.. events];
        f.PutPlayerAt(2f);
        // Turned away first, so the final facing of 1 shows that the tap turned him.
        f.Player.SetFacing(-1);
        f.TapPoint();
        f.Story.Dialogue.RunFinelyWhile(() => f.Point.isBusy);

        // RunFinelyWhile returns the seconds that passed, counted here from the end of the walk.
        var waited = f.Story.Dialogue.RunFinelyWhile(() => f.Runner.currentDialogue is null);

        Assert.InRange(waited, seconds - 0.01, seconds + 0.01);
        Assert.Same(f.Story.Step(0).startDialogue, f.Runner.currentDialogue);
        Assert.Equal(1, f.Player.lockedFacing);
    }

    [Fact]
    public void ATapWhileBusyIsIgnored()
    {
        using var f = new InteractionFixture();
        // Six units from the left stop, so half a second later he is still walking and the extra
        // taps land during the walk.
        f.PutPlayerAt(-2f);
        f.TapPoint();
        f.Headless.StepSeconds(0.5f);
        Assert.True(f.Point.isBusy);

        f.TapPoint();
        f.TapPoint();
        f.Story.Dialogue.RunFinelyWhile(() => f.Point.isBusy);
        f.Headless.StepSeconds(1);

        // A second run would have opened the step again and, its dialogue already begun, moved the story on.
        Assert.Equal(0, f.Manager.CurrentStepID);
        Assert.NotNull(f.Runner.currentDialogue);
        Assert.Equal(4f, f.PlayerX);
    }

    /// <summary>A second tap after the walk, before the dialogue begins (a double tap): the step opens once.</summary>
    [Theory]
    [InlineData(new string[0], 0.2)]
    [InlineData(new[] { "FACE_REL:Player:StepInteraction" }, 1.5)]
    [InlineData(new[] { "FACE_REL:Player:StepInteraction" }, 3.2)]
    public void ATapWhileTheStepOpensIsIgnored(string[] events, double after)
    {
        using var f = new InteractionFixture();
        f.Story.Step(0).interactionEvents = [.. events];
        f.PutPlayerAt(2f);
        f.TapPoint();
        // Stops as soon as either the walk or the busy state ends, so the delay below is counted
        // from the arrival.
        f.Story.Dialogue.RunFinelyWhile(() => f.Point.isBusy && f.Player.isAutoMoving);
        // Each delay is shorter than its wait, 0.2 of 0.4 seconds and 1.5 or 3.2 of 3.4, so the
        // second tap falls before the dialogue begins.
        f.Headless.StepSeconds((float)after);

        f.TapPoint();
        // Longer than the 3.4 second wait, so a second opening would have shown itself by now.
        f.Headless.StepSeconds(4);

        Assert.Equal(0, f.Manager.CurrentStepID);
        Assert.Same(f.Story.Step(0).startDialogue, f.Runner.currentDialogue);
    }

    /// <summary>The step opened by itself while the player walks up (a view's way back): the walk's end opens nothing more.</summary>
    [Fact]
    public void AWalkToThePointEndingAfterTheStepsDialogueBeganOpensNothing()
    {
        using var f = new InteractionFixture();
        f.PutPlayerAt(-4f);
        f.TapPoint();
        // Starts the step from another object while the walk is under way. Eight units of walking
        // leave time for the dialogue to open first.
        f.Story.StartStep();
        f.Story.Dialogue.RunFinelyWhile(() => f.Runner.currentDialogue is null);
        // Guards the premise: if the walk were already over, the rest would prove nothing.
        Assert.True(f.Point.isBusy, "the walk is over before the dialogue began");

        f.Story.Dialogue.RunFinelyWhile(() => f.Point.isBusy);
        f.Headless.StepSeconds(1);

        Assert.Equal(0, f.Manager.CurrentStepID);
        Assert.Same(f.Story.Step(0).startDialogue, f.Runner.currentDialogue);
    }

    [Fact]
    public void ADialogueHidesThePointAndItsEndShowsItAndGivesThePlayerBack()
    {
        using var f = new InteractionFixture(savedStep: 5);
        f.PutPlayerAt(2f);
        f.TapPoint();
        f.Story.Dialogue.RunFinelyWhile(() => f.Runner.currentDialogue is null);

        // The sprite and the collider go off during the dialogue, so the point can be neither seen
        // nor tapped.
        Assert.False(f.Sprite.activeSelf);
        Assert.False(f.Collider.enabled);
        Assert.False(f.Player.canMove);

        f.Story.FinishDialogue();

        Assert.True(f.Sprite.activeSelf);
        Assert.True(f.Collider.enabled);
        Assert.True(f.Player.canMove);
        Assert.Equal(6, f.Manager.CurrentStepID);
        Assert.True(f.PointObject.activeSelf);
    }

    [Fact]
    public void ThePointPulsesAroundItsAuthoredScale()
    {
        using var f = new InteractionFixture();

        Assert.Equal(new Vector3(2, 2, 1), f.Point.startScale);
        for (var i = 0; i < 30; i++)
        {
            f.Headless.Step();
            // The factor swings between 0.9 and 1.1, so x runs from 1.8 to 2.2. It is computed
            // from the host's time after the step, the time the frame used.
            var s = 1f + 0.1f * MathF.Sin(f.Host.Time.time * 5f);
            Assert.Equal(new Vector3(2, 2, 1) * s, f.Sprite.transform.localScale);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEndOfADialogueStartsTheStepsFollowersAtOnceOrThreeSecondsAfterABackgroundReturn(bool returning)
    {
        using var f = new InteractionFixture(savedStep: 2);
        // Maryam has to be following beforehand, or the check that the dialogue's end stops her
        // would pass without any work done.
        f.Spawner.ActivateFollow(f.Maryam);
        var teymoor = f.Follower(f.Teymoor)!;
        var maryam = f.Follower(f.Maryam)!;
        Assert.True(maryam.following);
        f.Runner.isReturningFromBG = returning;

        // Called with no dialogue open: the end alone triggers the follow changes. Maryam stops at
        // once in both cases; the background return delays only Teymoor's start.
        f.Runner.EndDialogue();

        Assert.False(maryam.following);
        Assert.Equal(!returning, teymoor.following);
        // 2.9 and then 3.1 seconds bracket the three-second delay.
        f.Headless.StepSeconds(2.9f);
        Assert.Equal(!returning, teymoor.following);
        f.Headless.StepSeconds(0.2f);
        Assert.True(teymoor.following);
    }

    [Fact]
    public void HidingThePointEndsAWaitingFollowStart()
    {
        using var f = new InteractionFixture(savedStep: 2);
        var teymoor = f.Follower(f.Teymoor)!;
        f.Runner.isReturningFromBG = true;
        f.Runner.EndDialogue();

        // The waiting start belongs to the point, so deactivating its object drops it; four
        // seconds is well past the delay.
        f.PointObject.SetActive(false);
        f.Headless.StepSeconds(4);

        Assert.False(teymoor.following);
    }

    [Fact]
    public void TheStepControllerPlacesThePointAndHidesItOnTheDeliveryStepAndWithItsIndicatorOnTheLast()
    {
        using var f = new InteractionFixture();
        // Changed before step 3 is entered, because the controller reads the target when the step
        // changes.
        f.Story.Step(3).targetPosition = new Vector2(12, 1.5f);
        Assert.Equal(new Vector3(5, 0, 0), f.PointObject.transform.position);

        // The asserts follow SetStep without a frame between, so the controller has to react
        // within the call.
        f.Manager.SetStep(1);
        Assert.False(f.PointObject.activeSelf);
        Assert.True(f.Indicator.sceneObject.activeSelf);

        f.Manager.SetStep(3);
        Assert.True(f.PointObject.activeSelf);
        Assert.Equal(new Vector3(12, 1.5f, 0), f.PointObject.transform.position);

        f.Manager.SetStep(29);
        Assert.False(f.PointObject.activeSelf);
        Assert.False(f.Indicator.sceneObject.activeSelf);
        Assert.True(f.Controller.forceHide);
        Assert.False(f.LeftCircle.activeSelf);
        Assert.False(f.RightCircle.activeSelf);

        // Step 30 has a point again, which shows that the hiding on step 29 is undone and not
        // permanent.
        f.Manager.SetStep(30);
        Assert.True(f.PointObject.activeSelf);
        Assert.True(f.Indicator.sceneObject.activeSelf);
        Assert.False(f.Controller.forceHide);
    }

    [Fact]
    public void OnTheDeliveryStepThePointStillListensForTheEndOfDialogues()
    {
        using var f = new InteractionFixture(savedStep: 1);
        Assert.False(f.PointObject.activeSelf);
        // Locked by hand, so that finding it true afterwards can come only from the dialogue's
        // end.
        f.Player.canMove = false;

        // The point's object is inactive here, so its listening must not depend on being active;
        // otherwise the player would stay locked on this step.
        f.Runner.EndDialogue();

        Assert.True(f.Player.canMove);
        Assert.True(f.Sprite.activeSelf);
    }
}
