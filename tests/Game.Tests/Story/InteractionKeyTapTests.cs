/*
 * Checks the keyboard way of tapping the interaction point and the hint that announces it. A test
 * places the player, steps a frame so the distance is noticed, and sends a key through Press; the
 * point's busy flag then tells whether the key became a tap.
 */
using Platform.Input;

namespace Game.Tests.Story;

public class InteractionKeyTapTests
{
    /// <summary>
    /// The point is at x 5 with reach 3.5: 2 and 8 are 3 away and work, 1.4 and 8.6 are 3.6 away
    /// and do not. W is pressed within reach, so the hint shows but nothing is tapped.
    /// </summary>
    [Theory]
    [InlineData(Key.E, 2f, true)]
    [InlineData(Key.Enter, 8f, true)]
    [InlineData(Key.Up, 5f, true)]
    [InlineData(Key.E, 1.4f, false)]
    [InlineData(Key.Enter, 8.6f, false)]
    [InlineData(Key.W, 4f, false)]
    public void NearThePointEEnterOrUpTapItAndShowTheHint(Key key, float playerX, bool taps)
    {
        using var f = new InteractionFixture();
        f.PutPlayerAt(playerX);
        f.Headless.Step();
        Assert.Equal(taps || key == Key.W, f.KeyHint.enabled);

        Press(f, key);

        Assert.Equal(taps, f.Point.isBusy);
        Assert.Equal(!taps, f.Player.canMove);
    }

    [Fact]
    public void NoKeyReachesThePointWhileItWalksOrADialoguePanelIsUpAndTheEnterThatEndsADialogueStaysThere()
    {
        // Step 5 leads to step 6, where the point stays visible. From step 0 the story would reach
        // the delivery step, which hides it.
        using var f = new InteractionFixture(savedStep: 5);
        f.PutPlayerAt(3f);
        Press(f, Key.E);
        f.Headless.Step();
        Assert.False(f.KeyHint.enabled);
        f.Story.Dialogue.RunFinelyWhile(() => f.Runner.currentDialogue is null);
        // Waits out the dialogue's input block, so that the Enter below can end the dialogue.
        f.Headless.StepSeconds(0.6f);
        Assert.False(f.KeyHint.enabled);

        f.Story.Dialogue.FinishTyping();
        Press(f, Key.Enter);
        Assert.Null(f.Runner.currentDialogue);
        Assert.False(f.Point.isBusy);
        Assert.False(f.KeyHint.enabled);
        Assert.Equal(6, f.Manager.CurrentStepID);

        f.Headless.StepSeconds(0.4f);
        Assert.True(f.KeyHint.enabled);
    }

    /// <summary>
    /// Runs one frame with the key down and one after its release, so asserts after it see the
    /// state two frames on.
    /// </summary>
    private static void Press(InteractionFixture f, Key key)
    {
        f.Headless.PressKey(key);
        f.Headless.Step();
        f.Headless.ReleaseKey(key);
        f.Headless.Step();
    }
}
