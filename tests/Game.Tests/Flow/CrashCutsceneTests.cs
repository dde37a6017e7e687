/*
 * Sets off the crash cutscene, through its dialogue event or by a direct call, and checks its
 * stages against game time. The sound plays at once, the car moves after 1.5 seconds and needs
 * about 2 to arrive, and the black cover then stays for 3. The finished flag is raised halfway
 * through the black, so it does not mean that the cover is gone. Each test has its own
 * CrashFixture and steps it through SecondsUntil, which counts from its own call.
 */
using Game.Dialogue;

namespace Game.Tests.Flow;

/// <summary>The intro's crash: the sound first, the other car driving in, the black screen, and when it counts as finished.</summary>
public class CrashCutsceneTests
{
    private static double SecondsUntil(CrashFixture f, Func<bool> condition, double limit = 20)
    {
        var start = f.Host.Time.TimePrecise;
        while (!condition())
        {
            Assert.True(f.Host.Time.TimePrecise - start < limit, "the condition never came true");
            f.Headless.Step();
        }
        return f.Host.Time.TimePrecise - start;
    }

    [Fact]
    public void TheSoundLeadsTheCarDrivesInAndTheCrashCountsAsFinishedHalfWayThroughTheBlack()
    {
        using var f = new CrashFixture();
        var start = f.Host.Time.TimePrecise;
        double At() => f.Host.Time.TimePrecise - start;

        NewDialogueEvents.Invoke("intro_crash");

        // The event is handled within the call, so the flags and the sound are checked before any
        // frame is stepped.
        Assert.True(f.Starter.isPlaying);
        Assert.False(f.Starter.IsFinished);
        Assert.Equal([f.Clip], f.Device.Played);
        SecondsUntil(f, () => f.CarX > -10f);
        Assert.InRange(At(), 1.5, 1.52);
        Assert.True(f.FrontWheel.localRotation < 0f);
        Assert.Equal(f.FrontWheel.localRotation, f.BackWheel.localRotation);
        // It stops within a hundredth of its mark.
        SecondsUntil(f, () => f.CarX >= -0.01f);
        Assert.InRange(At(), 3.48, 3.53);
        Assert.True(f.CarX <= 0f);
        Assert.Equal(-1.25f, f.Starter.enemyCar!.localPosition.Y);
        Assert.False(f.BlackShown);
        // The cover comes one frame after the car has stopped, not in the same one.
        f.Headless.Step();
        Assert.True(f.BlackShown);
        Assert.Equal(new Platform.Drawing.Color(0.05f, 0f, 0f, 1f), f.Black.color);
        Assert.InRange(SecondsUntil(f, () => f.Starter.IsFinished), 1.49, 1.52);
        Assert.False(f.Starter.isPlaying);
        Assert.True(f.BlackShown);
        Assert.InRange(SecondsUntil(f, () => !f.BlackShown), 1.49, 1.52);
        Assert.True(f.Starter.IsFinished);
    }

    [Fact]
    public void ACarAlreadyAtItsStopBringsTheBlackRightAfterTheSoundsLead()
    {
        // Already within a hundredth of the stop at 0, so there is no drive at all; the car is not
        // moved onto the exact mark either.
        using var f = new CrashFixture(carFrom: 0.005f);

        f.Starter.PlayCrash();

        Assert.InRange(SecondsUntil(f, () => f.BlackShown), 1.5, 1.52);
        Assert.Equal(0.005f, f.CarX);
    }

    [Fact]
    public void ASecondCallWhilePlayingIsIgnoredAndOneAfterTheEndPlaysItAgain()
    {
        using var f = new CrashFixture();

        f.Starter.PlayCrash();
        // Two seconds is past the sound's lead, so the second call arrives while the car is
        // driving.
        f.Headless.StepSeconds(2f);
        f.Starter.PlayCrash();
        SecondsUntil(f, () => f.Starter.IsFinished);
        Assert.Single(f.Device.Played);

        // The black cover is still up at this moment; the finished flag alone is enough for a new
        // call to be accepted.
        f.Starter.PlayCrash();
        Assert.False(f.Starter.IsFinished);
        Assert.Equal(2, f.Device.Played.Count);
        f.Starter.ResetCrash();
        Assert.False(f.Starter.isPlaying);
        Assert.False(f.Starter.IsFinished);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutItsSoundTheCrashIsSilentAndWithoutItsBlackScreenItStillFinishes(bool withSound, bool withBlackScreen)
    {
        using var f = new CrashFixture(withBlackScreen, withSound);

        f.Starter.PlayCrash();
        var finished = SecondsUntil(f, () => f.Starter.IsFinished);

        Assert.Equal(withSound ? 1 : 0, f.Device.Played.Count);
        // With the cover the time is 1.5 for the lead, 2 for the drive and 1.5 of black, 5 seconds
        // in all. Without it the last part drops out and leaves 3.5.
        Assert.InRange(finished, withBlackScreen ? 4.98 : 3.48, withBlackScreen ? 5.03 : 3.53);
        Assert.False(f.Starter.isPlaying);
        Assert.Equal(withBlackScreen, f.BlackShown);
    }

    /// <summary>
    /// At 2 seconds the car is still driving. At 6 the crash already counts as finished but the
    /// cover is up until 6.5, so hiding has to clear it in both states.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(6f)]
    public void AViewHiddenDuringTheCrashKeepsNoBlackCoverAndPlaysItAgainWhenShown(float hiddenAfter)
    {
        using var f = new CrashFixture();
        f.Starter.PlayCrash();
        f.Headless.StepSeconds(hiddenAfter);

        f.Root.SetActive(false);
        f.Root.SetActive(true);

        Assert.False(f.BlackShown);
        Assert.False(f.Starter.isPlaying);
        f.Starter.PlayCrash();
        // The first play and this one: showing the view again did not start the crash by itself.
        Assert.Equal(2, f.Device.Played.Count);
    }

    [Fact]
    public void TheCutsceneListensForItsEventOnlyWhileItExists()
    {
        using var f = new CrashFixture();
        f.Host.Destroy(f.Root);

        NewDialogueEvents.Invoke("intro_crash");

        // The event table is static and outlives the fixture, so the whole entry has to go or a
        // dead handler would be called in later tests.
        Assert.False(NewDialogueEvents.events.ContainsKey("intro_crash"));
        Assert.False(f.Starter.isPlaying);
    }
}
