/*
 * Checks the edge indicator that points to an interaction point outside the view: which circle
 * shows, how large it is, and when both stay hidden. The camera of the fixture stands still, so
 * the point's x decides whether it is on screen, while the player's x decides side and size. Tests
 * move either one and step a frame, since the indicator reacts during frames.
 */
using System.Numerics;

namespace Game.Tests.Story;

public class InteractionIndicatorTests
{
    /// <summary>Puts the point off screen at x 20 and the player at the given x; one frame for the indicator.</summary>
    private static void OffScreen(InteractionFixture f, float playerX)
    {
        f.PointObject.transform.position = new Vector3(20, 0, 0);
        f.PutPlayerAt(playerX);
        f.Headless.Step();
    }

    /// <summary>
    /// The scale falls in a line from 1.5 at distance 0 to 0.6 at distance 8: the player at 16 is 4
    /// away, so 1.5 − 0.9 × 4 / 8 = 1.05. At x 2 the distance is 18 and the scale stays at 0.6.
    /// </summary>
    [Theory]
    [InlineData(20f, 1.5f)]
    [InlineData(16f, 1.05f)]
    [InlineData(12f, 0.6f)]
    [InlineData(2f, 0.6f)]
    public void TheCircleGrowsFromItsSmallestAtEightUnitsToItsLargestAtThePoint(float playerX, float scale)
    {
        using var f = new InteractionFixture();

        OffScreen(f, playerX);

        // The side is taken from the player, not the camera: with both at x 20 the point is right
        // of the camera, yet the left circle shows, because the point is not strictly right of the
        // player.
        var shown = playerX < 20f ? f.RightCircle : f.LeftCircle;
        Assert.True(shown.activeSelf);
        Assert.Equal(scale, shown.transform.localScale.X, 0.0001f);
        Assert.Equal(new Vector3(shown.transform.localScale.X), shown.transform.localScale);
    }

    [Fact]
    public void OnlyTheCircleOnThePointsSideShowsAndNoneWhileThePointIsOnScreen()
    {
        using var f = new InteractionFixture();

        OffScreen(f, 2f);
        Assert.True(f.RightCircle.activeSelf);
        Assert.False(f.LeftCircle.activeSelf);

        f.PointObject.transform.position = new Vector3(-20, 0, 0);
        f.Headless.Step();
        Assert.True(f.LeftCircle.activeSelf);
        Assert.False(f.RightCircle.activeSelf);

        // The view ends at 16 / 9 × 5 ≈ 8.89, so 8.8 is just inside.
        f.PointObject.transform.position = new Vector3(8.8f, 0, 0);
        f.Headless.Step();
        Assert.False(f.LeftCircle.activeSelf);
        Assert.False(f.RightCircle.activeSelf);

        // The right edge itself is not on screen.
        f.PointObject.transform.position = new Vector3(16f / 9f * 5f, 0, 0);
        f.Headless.Step();
        Assert.True(f.RightCircle.activeSelf);
    }

    [Fact]
    public void ForceHideKeepsBothCirclesHiddenAndSetForceHideSwitchesThem()
    {
        using var f = new InteractionFixture();
        OffScreen(f, 2f);

        f.Manager.SetStep(29);
        // Step 29 switches the indicator's object off. It is switched on again so that its frames
        // run and the hidden circles prove the force-hide flag, not the inactive object.
        f.Indicator.sceneObject.SetActive(true);
        f.Headless.Step(2);
        Assert.False(f.LeftCircle.activeSelf);
        Assert.False(f.RightCircle.activeSelf);

        // Takes effect without a frame and switches both circles together, regardless of the side
        // the point is on.
        f.Indicator.SetForceHide(false);
        Assert.True(f.LeftCircle.activeSelf);
        Assert.True(f.RightCircle.activeSelf);
        f.Indicator.SetForceHide(true);
        Assert.False(f.LeftCircle.activeSelf);
        Assert.False(f.RightCircle.activeSelf);
    }
}
