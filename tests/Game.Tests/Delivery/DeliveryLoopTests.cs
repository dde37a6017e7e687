/*
 * Exercises the parcel round end to end through DeliveryFixture: the post office fills a load of
 * five, a tapped house takes one package, pays five coins and hands the target role to another
 * house. Tests either call DoDelivery directly, to check the bookkeeping alone, or go through Tap,
 * which adds the walk to a stop point, the turn and the player lock. After a tapped walk they run
 * frames until isBusy clears and only then read position, load and coins. Expected totals start
 * from a wallet of 1000 coins.
 */
using Platform.Diagnostics;

namespace Game.Tests.Delivery;

public class DeliveryLoopTests
{
    [Fact]
    public void TheSceneStartsWithOneTargetHouseAndAnEmptyLoad()
    {
        using var f = new DeliveryFixture();

        Assert.Same(f.Target, Assert.Single(f.ActiveHouses));
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "ActivateRandomPoint CALLED");
        Assert.Equal(0, f.Manager.CurrentPackages);
        Assert.All(f.Slots, s => Assert.False(s.activeSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void EachDeliveryMovesTheTargetToAnotherHouseNeverTheSameTwiceInARow(int houses)
    {
        // Houses stand five units apart from x 5, so three would be at 5, 10 and 15.
        using var f = new DeliveryFixture(0, [.. Enumerable.Range(0, houses).Select(i => 5f + 5 * i)]);
        var targets = new List<int>();

        for (var i = 0; i < 12; i++)
        {
            // Refilled every round, because twelve deliveries would otherwise outrun a load of
            // five and the target would stop moving.
            f.Manager.FillPackages();
            var target = f.Target;
            targets.Add(f.Houses.IndexOf(target));
            target.DoDelivery();
            Assert.True(f.ActiveHouses.Count <= 1);
            if (houses == 1)
            {
                // No other house to choose: none is shown, and the target stays what it was.
                Assert.Empty(f.ActiveHouses);
                Assert.Same(target, f.Target);
                // With one house there is nothing further to alternate, so the case ends after its
                // first delivery and never reaches the checks below the loop.
                return;
            }
            Assert.NotSame(target, f.Target);
            Assert.Same(f.Target, Assert.Single(f.ActiveHouses));
        }
        if (houses == 2)
        {
            // Two houses must strictly alternate, but the first pick is random. Skipping as many
            // entries as the first index aligns both cases: 1,0,1,0… loses its leading 1 and reads
            // 0,1,0,1… like the other.
            Assert.Equal([0, 1, 0, 1, 0, 1], targets.Skip(targets[0]).Take(6));
        }
        else
        {
            // Never repeating a house would still allow bouncing between two of them, so more than
            // two distinct targets must turn up in the twelve rounds.
            Assert.True(targets.Distinct().Count() > 2, "the target keeps to a few houses: " + string.Join(",", targets));
        }
    }

    [Fact]
    public void AnEmptyLoadOnlyShakesTheRowAndTheHouseTakesTheNextTapAtOnce()
    {
        using var f = new DeliveryFixture();
        var target = f.MakeTarget(2);

        f.Tap(target);
        f.Headless.Step();

        Assert.Equal(0f, f.PlayerX);
        Assert.True(f.Player.canMove);
        Assert.False(target.isBusy);
        Assert.True(target.sceneObject.activeSelf);
        Assert.True(f.Warning.isPlaying);
        Assert.Equal(1000, f.Wallet.CurrentCoins);
        Assert.NotNull(f.Hud.activeShake);
        var first = f.Hud.activeShake;

        f.Tap(target);
        // A new shake object shows that the second tap was handled, not swallowed by a house still
        // busy with the first.
        Assert.NotSame(first, f.Hud.activeShake);
    }

    [Fact]
    public void BetweenTheStopPointsTheDeliveryIsAtOnceAndThePlayerKeepsHisFacing()
    {
        using var f = new DeliveryFixture();
        var target = f.MakeTarget(0);
        f.Manager.FillPackages();
        // Two removals take the load from five to three, which gives the logged 3 and 2 below and
        // shows that one delivery takes one package.
        f.Manager.RemovePackage();
        f.Manager.RemovePackage();
        // House 0 has its stop points at x 4 and 6, so 4.5 lies between them and no walk is due.
        f.PutPlayerAt(4.5f);
        // The house centre is to the right, so facing left is the direction a turn toward the
        // house would change.
        f.Player.SetFacing(-1);
        // Remembers where the log stood, so that whatever the setup wrote is left out of the
        // comparison.
        var lines = f.Log.Lines.Count;

        f.Tap(target);

        Assert.Equal(["Before = 3", "After = 2"], f.Log.Lines.Skip(lines).Select(l => l.Text).Where(t => t.StartsWith("Before") || t.StartsWith("After")));
        Assert.Equal(2, f.Manager.CurrentPackages);
        Assert.Equal(1005, f.Wallet.CurrentCoins);
        Assert.NotSame(target, f.Target);
        Assert.False(target.sceneObject.activeSelf);
        Assert.Equal(4.5f, f.PlayerX);
        Assert.Equal(-1, f.Player.lockedFacing);
        Assert.True(f.CoinSound.isPlaying);
        Assert.Single(f.Coins());
    }

    /// <summary>
    /// From 0 the left stop point 4 is near and the house lies to the right, facing 1; from 9 it is
    /// the right one at 6, facing -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1)]
    [InlineData(9f, 6f, -1)]
    public void FromOutsideThePlayerWalksToTheNearSideTurnsToTheHouseAndDelivers(float from, float stop, int facing)
    {
        using var f = new DeliveryFixture();
        var target = f.MakeTarget(0);
        f.Manager.FillPackages();
        f.PutPlayerAt(from);

        f.Tap(target);
        Assert.False(f.Player.canMove);
        // The package leaves the load on arrival, not on the tap, so the load is still full here.
        Assert.Equal(5, f.Manager.CurrentPackages);
        f.RunFinelyWhile(() => target.isBusy);

        Assert.Equal(stop, f.PlayerX);
        Assert.Equal(facing, f.Player.lockedFacing);
        // The sign of the horizontal scale is the direction the player is drawn in; it has to
        // agree with the locked facing.
        Assert.Equal(facing, MathF.Sign(f.Player.transform.localScale.X));
        Assert.False(f.Player.isAutoMoving);
        Assert.True(f.Player.canMove);
        Assert.Equal(4, f.Manager.CurrentPackages);
        Assert.Equal(1005, f.Wallet.CurrentCoins);
    }

    /// <summary>
    /// At x 5 both stop points, 4 and 6, are one unit away, and the tie goes to the right. The post
    /// office lies wholly to the left of the player, so its right-hand point at -5 is chosen.
    /// </summary>
    [Fact]
    public void AtTheHousesOwnXTheRightStopPointIsTheNearOne()
    {
        using var f = new DeliveryFixture();
        f.PutPlayerAt(5f);

        Assert.Equal(new System.Numerics.Vector3(6, 0, 0), f.Houses[0].GetStopPoint(f.Player.transform));
        Assert.Equal(new System.Numerics.Vector3(-5, 0, 0), f.Post.GetStopPoint(f.Player.transform));
    }

    /// <summary>
    /// Step 1 is the one that five deliveries complete; on step 3 the same deliveries pay but leave
    /// the story where it is.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void TheFifthPackageMovesTheStoryOnOnceOnlyOnTheDeliveryStep(int step, int stepAfter)
    {
        using var f = new DeliveryFixture(step);
        f.Manager.FillPackages();
        // Drops the changes recorded during setup, so that the count below covers the deliveries
        // only.
        f.Story.Changes.Clear();

        for (var i = 0; i < 5; i++)
        {
            // The target is read anew each pass, since every delivery passes the role to another
            // house.
            f.Target.DoDelivery();
        }
        // A sixth delivery on an empty load must neither pay nor advance the story again: the
        // wallet ends at 1000 + 5 × 5 = 1025.
        f.Target.DoDelivery();

        Assert.Equal(stepAfter, f.Progress.CurrentStepID);
        Assert.Equal(step == 1 ? 1 : 0, f.Story.Changes.Count);
        Assert.Equal(1025, f.Wallet.CurrentCoins);
        Assert.Equal(0, f.Manager.CurrentPackages);
    }

    [Fact]
    public void ThePostOfficeWalksThePlayerOverAndFillsTheLoadAlsoWhenItIsFull()
    {
        using var f = new DeliveryFixture();

        f.Tap(f.Post);
        f.RunFinelyWhile(() => f.Post.isBusy);
        Assert.Equal(-5f, f.PlayerX);
        Assert.Equal(-1, f.Player.lockedFacing);
        Assert.Equal(5, f.Manager.CurrentPackages);
        Assert.All(f.Slots, s => Assert.True(s.activeSelf));
        Assert.True(f.Post.pickupSound!.isPlaying);

        // Second visit with a full load, now from the far side: the near stop point is -7 and the
        // player faces right. The load stays at five instead of growing.
        f.PutPlayerAt(-12f);
        f.Tap(f.Post);
        f.RunFinelyWhile(() => f.Post.isBusy);
        Assert.Equal(-7f, f.PlayerX);
        Assert.Equal(1, f.Player.lockedFacing);
        Assert.Equal(5, f.Manager.CurrentPackages);
        Assert.True(f.Player.canMove);
    }

    [Fact]
    public void TapsOnAHouseWhileItsWalkIsUnderWayAreIgnored()
    {
        using var f = new DeliveryFixture();
        var target = f.MakeTarget(1);
        f.Manager.FillPackages();

        f.Tap(target);
        f.Headless.StepSeconds(0.5f);
        f.Tap(target);
        f.Tap(target);
        f.RunFinelyWhile(() => target.isBusy);
        // One more second gives a delivery queued by the extra taps time to show up in the load or
        // the wallet.
        f.Headless.StepSeconds(1f);

        Assert.Equal(4, f.Manager.CurrentPackages);
        Assert.Equal(1005, f.Wallet.CurrentCoins);
        Assert.Equal(9f, f.PlayerX);
    }

    [Fact]
    public void ADialogueStartedDuringTheWalkLeavesTheHouseTappableAndTheLoadWhole()
    {
        using var f = new DeliveryFixture();
        var target = f.MakeTarget(1);
        f.Manager.FillPackages();
        f.Tap(target);
        f.Headless.StepSeconds(0.5f);

        // Opening a dialogue hides the target house while the walk toward it is still running.
        f.Story.Dialogue.Open(Tests.Dialogue.DialogueFixture.DialogueOf(Tests.Dialogue.DialogueFixture.Line("سلام")));
        Assert.False(target.sceneObject.activeSelf);
        // Time enough for a walk that survived the dialogue to betray itself by taking a package.
        f.Headless.StepSeconds(4f);
        Assert.Equal(5, f.Manager.CurrentPackages);
        f.Story.Dialogue.FinishTyping();
        f.Story.Dialogue.Click();
        f.Headless.StepSeconds(0.5f);

        Assert.True(target.sceneObject.activeSelf);
        Assert.False(target.isBusy);
        Assert.True(f.Player.canMove);
        Assert.Equal(5, f.Manager.CurrentPackages);
        // The house must not be left busy by the broken-off walk: a fresh tap has to run through
        // to a paid delivery.
        f.Tap(target);
        f.RunFinelyWhile(() => target.isBusy);
        Assert.Equal(4, f.Manager.CurrentPackages);
        Assert.Equal(1005, f.Wallet.CurrentCoins);
    }

    [Fact]
    public void ADialogueThatReplacesAnOpenOneStillBringsTheTargetBack()
    {
        using var f = new DeliveryFixture();
        var target = f.Target;
        var line = Tests.Dialogue.DialogueFixture.DialogueOf(Tests.Dialogue.DialogueFixture.Line("سلام"));

        f.Story.Dialogue.Runner.StartDialogue(line);
        // The target is already hidden when the second dialogue starts. If that hidden state were
        // taken as the one to restore, the single EndDialogue below would leave the house
        // invisible.
        f.Story.Dialogue.Runner.StartDialogue(line);
        f.Story.Dialogue.Runner.EndDialogue();

        Assert.True(target.sceneObject.activeSelf);
    }

    [Fact]
    public void ALoadEmptiedDuringTheWalkPaysNothingAndReleasesThePlayerTurned()
    {
        using var f = new DeliveryFixture();
        var target = f.MakeTarget(0);
        f.Manager.FillPackages();
        // Leaves one package, enough for the tap to start a walk.
        for (var i = 0; i < 4; i++)
        {
            f.Manager.RemovePackage();
        }
        f.PutPlayerAt(-2f);
        f.Tap(target);
        f.Headless.Step();
        // Takes the last package while the player is on the way, so the arrival finds an empty
        // load: no coins, no new target, but the lock on the player must still be released.
        f.Manager.RemovePackage();

        f.RunFinelyWhile(() => target.isBusy);

        Assert.Equal(1000, f.Wallet.CurrentCoins);
        Assert.Same(target, f.Target);
        Assert.True(target.sceneObject.activeSelf);
        Assert.True(f.Player.canMove);
        Assert.Equal(1, f.Player.lockedFacing);
        Assert.Empty(f.Coins());
    }
}
