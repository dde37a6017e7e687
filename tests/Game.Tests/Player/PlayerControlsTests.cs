/*
 * Checks that the arrow keys and A and D drive the player as the on-screen buttons do, including
 * the run on a quick second press. Keys are read as frames go by, so each press or release needs a
 * step before its effect can be seen. The controls component also links the buttons to the player,
 * and only while it is enabled.
 */
using Platform.Hosting;
using Platform.Input;

namespace Game.Tests.Player;

public class PlayerControlsTests
{
    private const float Frame = HeadlessHost.FrameStep;

    [Theory]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    public void AKeyWalksLikeItsButtonAndASecondQuickPressRuns(Key key, int direction)
    {
        using var f = new PlayerFixture();
        f.Headless.PressKey(key);
        f.Headless.Step();
        Assert.Equal(direction, f.Player.moveDirection);
        Assert.False(f.Player.isRunning);

        f.Headless.ReleaseKey(key);
        f.Headless.Step();
        Assert.False(f.Player.isHolding);
        var start = f.X;

        f.Headless.Step(10);
        f.Headless.PressKey(key);
        // One step more than the 30 counted below: the frame that notices the key sets the
        // direction but does not yet move him.
        f.Headless.Step(31);

        Assert.True(f.Player.isRunning);
        Assert.Equal(start + direction * 6f * 30 * Frame, f.X, 3);
    }

    [Fact]
    public void ASlowSecondKeyPressWalks()
    {
        using var f = new PlayerFixture();
        f.Headless.PressKey(Key.D);
        f.Headless.Step();
        f.Headless.ReleaseKey(Key.D);
        // The second press is noticed 21 frames after the first, past the double-press window.
        f.Headless.Step(20);

        f.Headless.PressKey(Key.D);
        f.Headless.Step();

        Assert.True(f.Player.isHolding);
        Assert.False(f.Player.isRunning);
    }

    [Fact]
    public void DisabledControlsLetGoOfTheButtons()
    {
        using var f = new PlayerFixture();
        f.Controls.enabled = false;

        f.Headless.HoldButton(f.RightButton);
        f.Headless.Step(5);
        Assert.Equal(0f, f.X);

        // Enabling must connect the buttons again, or this second press would leave him at 0.
        f.Controls.enabled = true;
        f.Headless.HoldButton(f.LeftButton);
        f.Headless.Step(5);
        Assert.True(f.X < 0);
    }
}
