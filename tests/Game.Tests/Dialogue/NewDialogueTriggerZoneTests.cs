/*
 * Walks a player into a NewDialogueTriggerZone and watches the dialogue, the characters, the phone
 * and the story step. TriggerZoneFixture starts the story at step 29, so a reading of 30 means the
 * zone has advanced it exactly once. Control runs from WalkIn through an optional ring to the
 * dialogue, and the step moves when that dialogue ends, or after sixty seconds if there is none.
 * Time passes only when a test steps the headless host.
 */
using System.Numerics;
using Platform.Scenes;

namespace Game.Tests.Dialogue;

public class NewDialogueTriggerZoneTests
{
    [Fact]
    public void ThePlayerWalkingInTwiceStartsTheDialogueOnceAndMovesTheStoryOnOnce()
    {
        using var f = new TriggerZoneFixture();

        f.WalkIn();

        Assert.True(f.Zone.hasTriggered);
        Assert.Same(f.Zone.dialogue, f.Dialogue.Runner.currentDialogue);
        f.Dialogue.Headless.StepSeconds(0.6f);
        // The fixture's dialogue has two lines, so two rounds of finishing the typing and clicking
        // close it; the step after that lets the zone notice the end.
        f.TapThroughDialogue();
        f.Dialogue.Headless.Step();
        Assert.Equal(30, f.Step);

        f.WalkOut();
        f.WalkIn();
        // A second trigger would show up here as an open dialogue or as a step beyond 30.
        f.Dialogue.Headless.StepSeconds(1f);

        Assert.Null(f.Dialogue.Runner.currentDialogue);
        Assert.Equal(30, f.Step);
    }

    [Fact]
    public void SomethingElseWalkingInIsIgnoredAndTheZoneStillWaitsForThePlayer()
    {
        using var f = new TriggerZoneFixture();
        var stranger = f.Dialogue.Headless.Host.CreateObject("Stranger");
        stranger.AddComponent<Platform.Physics.BoxCollider2D>();
        // The stranger has a collider at the zone's own x but is not given the "Player" tag, which
        // the fixture sets on the player alone.
        stranger.transform.position = new Vector3(TriggerZoneFixture.ZoneX, 0f, 0f);
        f.Dialogue.Headless.Step(2);

        Assert.False(f.Zone.hasTriggered);
        Assert.Null(f.Dialogue.Runner.currentDialogue);

        f.WalkIn();

        Assert.True(f.Zone.hasTriggered);
        Assert.NotNull(f.Dialogue.Runner.currentDialogue);
    }

    [Fact]
    public void TheCharactersTurnToThePlayerOneAtItsVeryXTurnsLeftAndOneInsideIsLeftAlone()
    {
        using var f = new TriggerZoneFixture();
        // Level hangs under the same root as the other characters and shares x 5 with the player
        // after WalkIn, which tests the tie. Its scale of 2 also shows that turning keeps a
        // character's size and changes only the sign of x.
        var level = f.Dialogue.Headless.Host.CreateObject("Level", f.Left.transform.parent);
        level.transform.position = new Vector3(TriggerZoneFixture.ZoneX, 0f, 0f);
        level.transform.localScale = new Vector3(2f, 2f, 1f);
        // Left stands at x 2 and has to end facing right, with a positive x scale. Starting it at
        // -1.5 makes the turn visible, as it would otherwise pass without being touched.
        f.Left.transform.localScale = new Vector3(-1.5f, 1.5f, 1f);
        f.Away.transform.localScale = new Vector3(1.5f, 1.5f, 1f);

        f.WalkIn();

        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), f.Left.transform.localScale);
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1f), f.Right.transform.localScale);
        Assert.Equal(new Vector3(-2f, 2f, 1f), level.transform.localScale);
        // Away is inactive at x 9, right of the player, so turning it would have given -1.5 as it
        // did for Right at x 8.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), f.Away.transform.localScale);
    }

    [Fact]
    public void ADialogueOfTwentySecondsMovesTheStoryOnWhenItEndsWithoutTheWarning()
    {
        using var f = new TriggerZoneFixture();
        f.WalkIn();

        f.Dialogue.Headless.StepSeconds(20f);
        // The story and both trigger objects must hold while the dialogue is open, however long it
        // has been; they change only after the taps.
        Assert.Equal(29, f.Step);
        Assert.True(f.LeftTrigger.activeSelf);
        f.TapThroughDialogue();
        f.Dialogue.Headless.Step();

        Assert.Equal(30, f.Step);
        Assert.False(f.LeftTrigger.activeSelf);
        Assert.False(f.RightTrigger.activeSelf);
        Assert.False(f.TimeoutWarned);
    }

    [Fact]
    public void WithoutADialogueTheStoryMovesOnAfterSixtySecondsWithTheWarning()
    {
        using var f = new TriggerZoneFixture();
        f.Zone.dialogue = null;
        f.WalkIn();

        // This stops just short of the sixty second limit, and the further 0.2 s crosses it, so
        // the pair pins the moment from both sides.
        f.Dialogue.Headless.StepSeconds(59.9f);
        Assert.Equal(29, f.Step);
        Assert.False(f.TimeoutWarned);
        f.Dialogue.Headless.StepSeconds(0.2f);

        Assert.Equal(30, f.Step);
        Assert.True(f.TimeoutWarned);
        Assert.False(f.LeftTrigger.activeSelf);
    }

    /// <summary>A long conversation read slowly: the next step does not begin under it.</summary>
    [Fact]
    public void ADialogueStillBeingReadAfterAMinuteHoldsTheStoryUntilItEnds()
    {
        using var f = new TriggerZoneFixture();
        f.WalkIn();

        // Ninety seconds is well past the limit that applies without a dialogue, so an open one
        // must hold off both the advance and the warning.
        f.Dialogue.Headless.StepSeconds(90f);
        Assert.Equal(29, f.Step);
        Assert.NotNull(f.Dialogue.Runner.currentDialogue);
        f.TapThroughDialogue();
        f.Dialogue.Headless.Step();

        Assert.Equal(30, f.Step);
        Assert.False(f.TimeoutWarned);
    }

    [Fact]
    public void ThePhoneRingsFirstHoldingThePlayerAndTheInputAndTheDialogueStartsAsTheRingStops()
    {
        using var f = new TriggerZoneFixture(playPhoneFirst: true);
        // Movement is switched on beforehand so that the false at the end has to come from the
        // zone's sequence and not from a starting value.
        f.Dialogue.Player.canMove = true;

        f.WalkIn();

        var runner = f.Dialogue.Runner;
        Assert.True(f.Phone.phoneSource!.isPlaying);
        Assert.Same(f.Phone.ringClip, f.Phone.phoneSource.clip);
        // The returned time is how long the dialogue took to appear. It must match the 4 s clip to
        // within 0.02 s, so the dialogue may start neither over the ring nor noticeably after it.
        var ringing = f.Dialogue.RunFinelyWhile(() => runner.currentDialogue is null);
        Assert.InRange(ringing, TriggerZoneFixture.RingSeconds - 0.02, TriggerZoneFixture.RingSeconds + 0.02);
        Assert.False(f.Phone.phoneSource.isPlaying);
        Assert.Same(f.Zone.dialogue, runner.currentDialogue);
        // The ring has let go of the input, and the new dialogue holds the player again.
        Assert.False(runner.IsBlocked);
        Assert.False(f.Dialogue.Player.canMove);
    }

    [Fact]
    public void WhileThePhoneRingsThePlayerCannotWalkAndTapsDoNothing()
    {
        using var f = new TriggerZoneFixture(playPhoneFirst: true);
        f.WalkIn();
        // One second in, the 4 s ring is still going, so these flags belong to the ring and not to
        // the dialogue that follows.
        f.Dialogue.Headless.StepSeconds(1f);

        Assert.False(f.Dialogue.Player.canMove);
        Assert.True(f.Dialogue.Runner.ignoreInput);
        Assert.True(f.Dialogue.Runner.IsBlocked);
    }
}
