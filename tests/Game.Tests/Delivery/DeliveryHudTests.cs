/*
 * Checks what the player sees during a delivery round: the row of parcel slots with its warning
 * shake, the circles pointing at a target out of view, and the coins flying to the counter. Each
 * test builds its own DeliveryFixture, changes the round through its managers, steps frames and
 * reads the scene objects. The stepping matters, because the row and the circles are checked only
 * after a frame has let them follow the new state.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Delivery;

public class DeliveryHudTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void TheSlotsFromTheFirstShowTheCountUpToFive(int count, int shown)
    {
        using var f = new DeliveryFixture();

        f.Hud.Refresh(count);

        // Compares all five slots in order: a count of 3 gives on, on, on, off, off. Counts of 7
        // and -2 are held to five and none.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < shown), f.Slots.Select(s => s.activeSelf));
    }

    [Fact]
    public void TheRowShowsOnlyWhileARoundIsUnderWayOnTheDeliveryStepWithPackagesOrWhileItShakes()
    {
        using var f = new DeliveryFixture(savedStep: 3);
        var card = f.Row.sceneObject.AddComponent<Image>();
        var frame = f.Host.CreateObject("Frame", f.Row.transform);
        f.Hud.card = card;
        f.Hud.frames = [frame];
        f.Headless.Step();
        Assert.False(card.enabled || frame.activeSelf, "the row shows with no round under way");

        f.Manager.FillPackages();
        f.Headless.Step();
        Assert.True(card.enabled && frame.activeSelf, "the row is hidden with packages carried");
        while (f.Manager.CurrentPackages > 0)
        {
            f.Manager.RemovePackage();
        }
        f.Headless.Step();
        Assert.False(card.enabled, "the row stays after the round");

        f.Hud.ShowEmptyWarning();
        f.Headless.Step();
        Assert.True(card.enabled, "the row does not show its shake");
        // Half a second outlasts the shake of about 0.3 seconds, and with no round under way the
        // row must hide again.
        f.Headless.StepSeconds(0.5f);
        Assert.False(card.enabled);

        f.Progress.SetStep(Game.Story.StorySteps.Delivery);
        f.Headless.Step();
        Assert.True(card.enabled, "the row is hidden on the delivery step");
    }

    [Fact]
    public void ASecondWarningRestartsTheShakeWhichMovesOnlySidewaysAndEndsAtRest()
    {
        using var f = new DeliveryFixture();
        var rest = f.Row.anchoredPosition;
        var offsets = new List<float>();

        f.Hud.ShowEmptyWarning();
        Assert.True(f.Warning.isPlaying);
        f.Headless.StepSeconds(0.1f);
        var first = f.Hud.activeShake!;
        f.Hud.ShowEmptyWarning();
        // The first shake must be over at once, as two running together would both move the row.
        Assert.True(first.IsFinished);
        // Started again from the rest position: the new offset is one shake's, not two added up.
        offsets.Add(f.Row.anchoredPosition.X - rest.X);
        var restarted = f.Host.Time.time;
        while (!f.Hud.activeShake!.IsFinished)
        {
            f.Headless.Step();
            Assert.Equal(rest.Y, f.Row.anchoredPosition.Y);
            offsets.Add(f.Row.anchoredPosition.X - rest.X);
        }

        // The restarted shake gets its full 0.3 seconds, counted from the second warning; the
        // slack of two and a half frames allows for stepping in sixtieths of a second.
        Assert.InRange(f.Host.Time.time - restarted, 0.3f, 0.3f + 2.5f / 60f);
        Assert.Equal(rest, f.Row.anchoredPosition);
        // The last offset is left out here because the line above already requires the exact rest
        // position.
        Assert.All(offsets.SkipLast(1), o => Assert.InRange(o, -15f, 15f));
        Assert.True(offsets.Distinct().Count() > 3, "the row does not shake");
    }

    [Fact]
    public void APausedGameHoldsTheShakeWhereItIs()
    {
        using var f = new DeliveryFixture();
        f.Hud.ShowEmptyWarning();
        f.Headless.Step(3);
        var held = f.Row.anchoredPosition;

        f.Host.Time.timeScale = 0f;
        // Thirty frames are half a second, longer than the whole shake, so a shake that ignored
        // the time scale would have finished by now.
        f.Headless.Step(30);

        Assert.Equal(held, f.Row.anchoredPosition);
        Assert.False(f.Hud.activeShake!.IsFinished);
    }

    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(8f, 1.05f)]
    public void TheCircleOnTheTargetsSideGrowsAsThePlayerComesCloser(float playerX, float scale)
    {
        // The first argument is the saved step and those after it are house positions, so this is
        // step 0 with one house at x 12.
        using var f = new DeliveryFixture(0, 12);
        f.Manager.FillPackages();
        f.Manager.RemovePackage();
        f.Manager.RemovePackage();
        f.Manager.RemovePackage();
        // Brought down to the player's height, so the distance is exactly 12 or 4. The camera
        // stays at x 0 and sees only to about 8.9, which keeps the target out of view even with
        // the player at 8.
        f.Target.transform.position = new Vector3(12, 0, 0);
        f.PutPlayerAt(playerX);

        f.Headless.Step();

        Assert.True(f.RightCircle.activeSelf);
        Assert.False(f.LeftCircle.activeSelf);
        Assert.Equal(new Vector3(scale), f.RightCircle.transform.localScale, new Vector3Comparer());
    }

    [Fact]
    public void NoCircleShowsWhileTheTargetIsInViewHiddenOrNotThereOrNothingIsCarried()
    {
        using var f = new DeliveryFixture(0, 20, 30);
        var target = f.MakeTarget(0);
        // Steps a frame before looking, so each answer reflects the change made just before the
        // call.
        bool Shown()
        {
            f.Headless.Step();
            return f.LeftCircle.activeSelf || f.RightCircle.activeSelf;
        }

        Assert.False(Shown());
        f.Manager.FillPackages();
        Assert.True(Shown());

        // 16/9 times 5 is about 8.89, the right edge of the view. A target exactly on the edge
        // counts as out of view, and one at 8.8 as in view.
        target.transform.position = new Vector3(16f / 9f * 5f, 2, 0);
        Assert.True(Shown());
        target.transform.position = new Vector3(8.8f, 2, 0);
        Assert.False(Shown());
        target.transform.position = new Vector3(-20f, 2, 0);
        Assert.True(Shown());
        Assert.True(f.LeftCircle.activeSelf);

        f.Points.HideForDialogue();
        Assert.False(Shown());
        f.Points.RestoreAfterDialogue();
        Assert.True(Shown());

        f.Points.currentPoint = null;
        Assert.False(Shown());
    }

    [Fact]
    public void ACoinTenUnitsAwayArrivesAfterTwoSecondsAndFollowsAMovingCounter()
    {
        using var f = new DeliveryFixture();
        f.Flyer.speed = 5f;

        f.Flyer.SpawnCoin(new Vector3(0, -6, 0));
        var coin = Assert.Single(f.Coins());
        // From y -6 to the counter at y 4 is 10 units, which at speed 5 takes 2 seconds: the coin
        // still flies at 1.9 and is gone at 2.05.
        f.Headless.StepSeconds(1.9f);
        Assert.True(coin.Exists());
        f.Headless.StepSeconds(0.15f);
        Assert.False(coin.Exists());

        f.Flyer.SpawnCoin(new Vector3(0, -6, 0));
        f.Flyer.SpawnCoin(new Vector3(0, -1, 0));
        Assert.Equal(2, f.Coins().Count);
        // With the counter now at y -11, the coin from y -6 has 5 units to go and lands after 1
        // second, and the one from y -1 has 10 and lands after 2. So one is left at 1.1 seconds
        // and none at 2.1.
        f.CoinTarget.position = new Vector3(0, -11, 0);
        f.Headless.StepSeconds(1.1f);
        Assert.Single(f.Coins());
        f.Headless.StepSeconds(1f);
        Assert.Empty(f.Coins());
    }

    /// <summary>
    /// Lets scales differ by less than 0.0001 through float rounding. The hash is the same for all
    /// vectors, because two that count as equal must not hash differently.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
