/*
 * Pins down how the player moves by button, by automatic walk and by directly written state. Tests
 * build a PlayerFixture, press its buttons or call the movement component, step whole frames and
 * compare the distance with speed times frames. Walking covers 3 units a second and running 6, and
 * the street ends at -50 and 50. The walk and run flags of the animator are checked apart from the
 * movement state, because the two differ when the player is held against a limit.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Game.Tests.Player;

public class NewPlayerMovementTests
{
    private const float Frame = HeadlessHost.FrameStep;

    [Theory]
    [InlineData(12, 6f, true)]
    [InlineData(18, 3f, false)]
    public void ASecondPressWithinTheDoubleTapTimeRuns(int framesBetweenPresses, float expectedSpeed, bool runs)
    {
        using var f = new PlayerFixture();
        f.Tap(f.LeftButton);
        f.Headless.Step(framesBetweenPresses);
        var start = f.X;

        f.Headless.HoldButton(f.LeftButton);
        f.Headless.Step(30);

        Assert.Equal(start - expectedSpeed * 30 * Frame, f.X, 3);
        Assert.Equal(runs, f.Player.IsRunning);
        Assert.Equal(runs, f.Run);
        Assert.Equal(!runs, f.Walk);
    }

    [Fact]
    public void EveryQuickPressIsRecordedSoAThirdQuickPressAlsoRuns()
    {
        using var f = new PlayerFixture();
        f.Tap(f.RightButton);
        f.Headless.Step(12);
        f.Tap(f.RightButton);
        f.Headless.Step(12);

        // This press comes 24 frames after the first, which is too late to pair with it, but 12
        // after the second. It runs only because the second press was recorded although it had
        // itself started a run.
        f.Headless.HoldButton(f.RightButton);

        Assert.True(f.Player.isRunning);
    }

    [Fact]
    public void PressesOfTheOtherButtonDoNotCountTowardARun()
    {
        using var f = new PlayerFixture();
        f.Tap(f.LeftButton);
        // Six frames are well inside the double-press window, so only the change of button can
        // keep this from being a run.
        f.Headless.Step(6);

        f.Headless.HoldButton(f.RightButton);

        Assert.False(f.Player.isRunning);
        Assert.Equal(1, f.Player.moveDirection);
    }

    [Fact]
    public void ReleasingEitherButtonStopsTheMovement()
    {
        using var f = new PlayerFixture();
        f.Headless.HoldButton(f.RightButton);
        f.Headless.Step(5);

        // The right button is still held; the release of the left one alone must end the movement.
        f.Player.LeftPointerUp();
        var stoppedAt = f.X;
        f.Headless.Step(5);

        Assert.Equal(stoppedAt, f.X);
        Assert.False(f.Walk);
        Assert.False(f.Run);
    }

    [Theory]
    [InlineData(1, 50f)]
    [InlineData(-1, -50f)]
    public void AManualWalkStopsExactlyAtTheLimitWhereHeStandsWhileTheButtonIsHeld(int direction, float limit)
    {
        using var f = new PlayerFixture();
        // Half a unit from the limit takes about 10 frames at walking speed. After 2 frames he
        // still walks, and the 60 that follow press him against the limit. Y and Z are not zero,
        // to show that the stop leaves them alone.
        f.Player.transform.position = new Vector3(direction * 49.5f, 1.5f, 2f);

        f.Headless.HoldButton(direction > 0 ? f.RightButton : f.LeftButton);
        f.Headless.Step(2);
        Assert.True(f.Walk);
        f.Headless.Step(60);

        Assert.Equal(new Vector3(limit, 1.5f, 2f), f.Player.transform.position);
        // The button is still down, so he counts as moving, but the animation stops because his
        // position no longer changes.
        Assert.True(f.Player.IsMoving);
        Assert.False(f.Walk);
        Assert.False(f.Run);
    }

    [Fact]
    public void HoldingWhileMovementIsBlockedMovesNothingAndAnimatesNothing()
    {
        using var f = new PlayerFixture();
        f.Player.canMove = false;

        f.Headless.HoldButton(f.RightButton);
        f.Headless.Step(30);

        Assert.Equal(0f, f.X);
        Assert.False(f.Walk);
        Assert.False(f.Run);
        // A press while blocked is refused and not remembered, so holding through the block cannot
        // start a walk later.
        Assert.False(f.Player.isHolding);
    }

    [Fact]
    public void BlockingWhileHeldStopsAndDoesNotResumeUntilPressedAgain()
    {
        using var f = new PlayerFixture();
        f.Headless.HoldButton(f.RightButton);
        f.Headless.Step(10);

        f.Player.canMove = false;
        f.Headless.Step();
        var stoppedAt = f.X;
        Assert.Equal(0, f.Player.moveDirection);
        Assert.False(f.Walk);

        // Blocking cleared the direction, so allowing movement again while the button is still
        // down does nothing. A release and a new press are needed.
        f.Player.canMove = true;
        f.Headless.Step(10);
        Assert.Equal(stoppedAt, f.X);

        f.Headless.ReleaseButton(f.RightButton);
        f.Headless.HoldButton(f.RightButton);
        f.Headless.Step(10);
        Assert.True(f.X > stoppedAt);
    }

    [Fact]
    public void AnAutomaticMoveWalksToTheTargetAndSnapsOntoItEvenWhileMovementIsBlocked()
    {
        using var f = new PlayerFixture();
        // Y and Z differ from the player's on purpose: only X is a destination, and he ends at
        // height and depth 0.
        var target = new Vector3(10, 7, 7);
        f.Player.canMove = false;
        f.Player.StartAutoMove(target);

        var frames = 0;
        var walkedAllTheWay = true;
        // HasReached does more than test: when close enough it also puts the player exactly on the
        // target's X. The cap of 1000 frames turns a walk that never arrives into a failure and
        // not an endless loop.
        while (!f.Player.HasReached(target) && frames < 1000)
        {
            f.Headless.Step();
            frames++;
            // The walk flag may be off only once the automatic move has ended, so a single frame
            // of sliding without animation fails the test.
            walkedAllTheWay &= f.Walk || !f.Player.isAutoMoving;
            Assert.False(f.Run);
        }

        Assert.Equal(new Vector3(10, 0, 0), f.Player.transform.position);
        // 10 units at 3 a second take 200 frames; one either way allows for rounding and for the
        // closing snap.
        Assert.InRange(frames, 199, 201);
        Assert.True(walkedAllTheWay);
        f.Player.StopAutoMove();
        f.Headless.Step();
        Assert.False(f.Walk);
        Assert.False(f.Player.IsMoving);
    }

    [Fact]
    public void PressesDuringAnAutomaticMoveAreIgnored()
    {
        using var f = new PlayerFixture();
        f.Player.StartAutoMove(new Vector3(10, 0, 0));
        f.Headless.Step(5);

        f.Headless.HoldButton(f.LeftButton);
        f.Headless.Step(5);

        Assert.False(f.Player.isHolding);
        // All 10 frames, before and after the press, move right at walking speed, which makes 0.5
        // units. The left press neither turns nor stops him.
        Assert.Equal(10 * Frame * 3, f.X, 4);
    }

    [Theory]
    [InlineData(9.95f, 10f, true, 10f)]
    [InlineData(10.07f, 10f, true, 10f)]
    [InlineData(9.9f, 10f, false, 9.9f)]
    public void HasReachedComparesOnlyXAndSnapsWhenClose(float x, float targetX, bool reached, float expectedX)
    {
        using var f = new PlayerFixture();
        f.Player.transform.position = new Vector3(x, 1, 2);

        Assert.Equal(reached, f.Player.HasReached(new Vector3(targetX, 99, 99)));
        Assert.Equal(new Vector3(expectedX, 1, 2), f.Player.transform.position);
    }

    [Theory]
    [InlineData(80f, 50f)]
    [InlineData(-80f, -50f)]
    public void ATargetBeyondTheLimitsIsReachedAtTheLimitWithAWarning(float targetX, float limit)
    {
        using var f = new PlayerFixture();
        // Starts at 45 or -45, so the last 5 units take under 2 of the 3 seconds stepped.
        f.Player.transform.position = new Vector3(limit * 0.9f, 0, 0);
        var target = new Vector3(targetX, 0, 0);

        f.Player.StartAutoMove(target);
        f.Headless.StepSeconds(3);

        // Asked about the unreachable 80, the method answers true at 50, so a caller that waits
        // for its own target does not wait for ever.
        Assert.True(f.Player.HasReached(target));
        Assert.Equal(limit, f.X);
        Assert.False(f.Player.isAutoMoving);
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "Auto Move Target Outside Limits: " + targetX + ", moving to " + limit));
    }

    [Fact]
    public void FacingFollowsTheMovementAndKeepsTheScaleMagnitude()
    {
        using var f = new PlayerFixture();
        f.Headless.HoldButton(f.LeftButton);
        f.Headless.Step();
        // The sign of the X scale is the facing and the fixture's 2 is the size, so turning left
        // gives -2 and not -1. Releasing the button keeps the last facing.
        Assert.Equal(-2f, f.Player.transform.localScale.X);

        f.Headless.ReleaseButton(f.LeftButton);
        f.Headless.Step(5);
        Assert.Equal(-2f, f.Player.transform.localScale.X);

        f.Player.SetFacing(1);
        Assert.Equal(2f, f.Player.transform.localScale.X);
    }

    [Fact]
    public void SetFacingZeroChangesNoScaleAndTheNextMoveSetsTheFacingAgain()
    {
        using var f = new PlayerFixture();
        f.Player.SetFacing(-1);

        f.Player.SetFacing(0);
        // A facing of 0 is stored but not applied, since a scale of 0 would flatten the character.
        // The next press then replaces the 0 with its own direction.
        Assert.Equal(-2f, f.Player.transform.localScale.X);
        Assert.Equal(0, f.Player.lockedFacing);

        f.Headless.HoldButton(f.RightButton);
        f.Headless.Step();
        Assert.Equal(1, f.Player.lockedFacing);
        Assert.Equal(2f, f.Player.transform.localScale.X);
    }

    [Fact]
    public void AMoveDirectionWrittenWithoutAFacingDoesNotSquashTheCharacter()
    {
        using var f = new PlayerFixture();
        f.Player.SetFacing(0);

        // Writes the field directly and so skips the press that would set a facing. The locked
        // facing is still 0 when the frame is handled, and the scale has to stay at 2.
        f.Player.moveDirection = 1;
        f.Headless.Step();

        Assert.Equal(2f, f.Player.transform.localScale.X);
    }

    [Fact]
    public void WithoutAnAnimatorTheMovementStillWorks()
    {
        using var f = new PlayerFixture();
        f.Player.animationController = null;

        f.Headless.HoldButton(f.RightButton);
        f.Headless.Step(6);

        // Six frames at walking speed make 0.3 units, the same as with an animator, so a null
        // controller only drops the animation.
        Assert.Equal(6 * Frame * 3, f.X, 4);
    }
}
