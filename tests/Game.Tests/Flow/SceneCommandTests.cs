/*
 * Runs scene and story commands through the dialogue runner of a FlowFixture and measures their
 * effects in game time. Most tests open a dialogue whose first line carries the command, call
 * Leave to run it, then step frames with SecondsUntil until a flag, a camera or an opacity
 * changes. Consecutive waits chain: each starts where the one before stopped, so their ranges add
 * up to the command's timeline and their order matters. Held compares the two flags that hold the
 * player back, and CountEnds has to subscribe before the command runs to catch its first end.
 */
using Game.Dialogue.Commands;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Tests.Flow;

/// <summary>
/// The scene and story commands on a dialogue line: which flags they hold, when the screen goes black and
/// clears, whether they end the dialogue (and how often its end is told), hand it over or go on.
/// </summary>
public class SceneCommandTests
{
    /// <summary>
    /// Steps frame by frame until the condition holds and returns the game time that took. The
    /// condition is tested before the first step, so one that already holds gives 0. The result can
    /// overshoot by a frame, which is why callers check ranges. Past the limit the test fails
    /// instead of looping for good.
    /// </summary>
    private static double SecondsUntil(FlowFixture f, Func<bool> condition, double limit = 40)
    {
        var start = f.Host.Time.TimePrecise;
        while (!condition())
        {
            Assert.True(f.Host.Time.TimePrecise - start < limit, "the condition never came true");
            f.Headless.Step();
        }
        return f.Host.Time.TimePrecise - start;
    }

    /// <summary>Counts the raises of the runner's end event from now on.</summary>
    private static Func<int> CountEnds(FlowFixture f)
    {
        var ended = 0;
        f.Runner.OnDialogueFinished += () => ended++;
        // Reads the captured counter at each call, so a test can ask again later in the same run.
        return () => ended;
    }

    /// <summary>
    /// The input argument is compared with ignoreInput and line with IsBlocked. They differ by
    /// command: a fade sets only the first, a crash sets both.
    /// </summary>
    private static void Held(FlowFixture f, bool input, bool line)
    {
        Assert.Equal(input, f.Runner.ignoreInput);
        Assert.Equal(line, f.Runner.IsBlocked);
    }

    [Fact]
    public void AFadeIgnoresTapsAndTheNextLineStartsOnTheBlack()
    {
        using var f = new FlowFixture();
        f.Open("FADE:1.5", "");

        f.Leave();
        Held(f, input: true, line: false);
        // The 1.5 s fall into two halves: about 0.75 s until the opacity reaches 1, then about
        // 0.75 s more until the next line starts.
        Assert.InRange(SecondsUntil(f, () => f.Fade.Opacity >= 1f), 0.7, 0.78);
        Assert.InRange(SecondsUntil(f, () => f.Runner.index == 1), 0.7, 0.78);

        Held(f, input: false, line: false);
        f.Headless.StepSeconds(1);
        // The stored opacity ends at 2, which draws like 1, and is still there a second later: the
        // command leaves the screen black for the line that follows.
        Assert.Equal(2f, f.Fade.Opacity);
        Assert.Equal(1, f.Runner.index);
    }

    [Fact]
    public void AFadeWithoutANumberIsReportedAndTheDialogueGoesOn()
    {
        using var f = new FlowFixture();
        f.Open("FADE:slow", "");

        f.Leave();

        Assert.True(f.Headless.Log.Has(LogLevel.Error, "Invalid Command Key: FADE:slow (the fade time \"slow\" is not a number of seconds)"));
        Assert.Equal(1, f.Runner.index);
        Assert.False(f.Fade.Shown);
    }

    [Fact]
    public void ASwitchEndsTheDialogueOnceAndTheViewsDialogueTakesTapsAsSoonAsItOpens()
    {
        using var f = new FlowFixture(5);
        var ends = CountEnds(f);
        f.Open("BG:Field", "");

        f.Leave();
        // The end is told within the tap itself. The same count is checked after the view's
        // dialogue has opened, to show the switch does not tell it again.
        Assert.Equal(1, ends());
        Held(f, input: true, line: false);
        Assert.False(f.Controls.activeSelf);
        Assert.InRange(SecondsUntil(f, () => f.Runner.currentDialogue is not null), 9.05, 9.15);

        Assert.Same(f.Field.dialogue, f.Runner.currentDialogue);
        // The command sees that the switch is over one frame after the dialogue opened, and only
        // then releases the input.
        f.Headless.Step();
        Held(f, input: false, line: false);
        Assert.Equal(1, ends());
    }

    /// <summary>
    /// Step 19 comes back to the point called Amir_18, at x 58.5; the other three use the point
    /// that bears their own number.
    /// </summary>
    [Theory]
    [InlineData(4, -19.6f)]
    [InlineData(10, 28f)]
    [InlineData(19, 58.5f)]
    [InlineData(24, 60f)]
    public void TheMemoriesStepsComeBackToTheirPointAndOpenTheStep(int step, float x)
    {
        using var f = new FlowFixture(step);
        // Moves into a view first, so there is something to come back from. Still has no dialogue
        // of its own, which leaves the runner free for the line opened below.
        var into = f.Controller.StartRoutine(f.Controller.SwitchTo("Still", 1f));
        SecondsUntil(f, () => into.IsFinished);
        var returning = new List<bool>();
        // Records the flag at the moment the event is raised. A list of exactly one true shows
        // both that the end was told once and that the flag was set before it.
        f.Runner.OnDialogueFinished += () => returning.Add(f.Runner.isReturningFromBG);
        f.Open("BG_RETURN", "");

        f.Leave();
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "BG_RETURN Called !!!!"));
        Held(f, input: true, line: false);
        Assert.Equal([true], returning);
        SecondsUntil(f, () => f.Seen == f.GameplayCamera);
        Assert.Equal(x, f.Player.transform.position.X);
        Assert.True(f.Player.transform.localScale.X > 0);
        SecondsUntil(f, () => !f.Runner.isReturningFromBG);

        Assert.True(f.Controls.activeSelf);
        Held(f, input: false, line: false);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "CurrentStepID = " + step));
        // The step is open again: its dialogue, or what follows it for the step that has none.
        Assert.True(f.Runner.currentDialogue == f.Progress.Step(step).startDialogue || f.Progress.Manager.CurrentStepID == step + 1);
    }

    [Fact]
    public void OnAnyOtherStepTheWayBackStaysInTheViewAndTheSameLineCanBeTappedAgain()
    {
        // Step 7 is not among the steps that have a way back.
        using var f = new FlowFixture(7);
        var into = f.Controller.StartRoutine(f.Controller.SwitchTo("Still", 1f));
        SecondsUntil(f, () => into.IsFinished);
        var ends = CountEnds(f);
        f.Open("BG_RETURN", "");
        // Switched off by hand, so finding them active after the tap shows that the command turned
        // them on.
        f.Controls.SetActive(false);

        f.Leave();
        Assert.True(f.Controls.activeSelf);
        Assert.InRange(SecondsUntil(f, () => !f.Runner.ignoreInput), 0.98, 1.02);

        Assert.Same(f.Still.cam, f.Seen);
        Assert.Equal(0, f.Runner.index);
        Assert.Equal(0, ends());
        Assert.False(f.Runner.isReturningFromBG);
        // The index is still 0, so this tap runs the same command a second time, which the two log
        // lines confirm.
        f.Leave();
        Assert.Equal(2, f.Headless.Log.Count(LogLevel.Info, "BG_RETURN Called !!!!"));
    }

    [Fact]
    public void TheCrashEndsTheDialogueTwiceAndSwitchesOnceItHasBeenShown()
    {
        using var f = new FlowFixture();
        // Put away at the start of normal play; here the intro is still to come.
        f.CrashRoot.SetActive(true);
        var ends = CountEnds(f);
        f.Open("CRASH_BG:Field", "");

        f.Leave();
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "Handle Crash BG !!!"));
        Held(f, input: true, line: true);
        Assert.False(f.Controls.activeSelf);
        Assert.Equal(1, ends());
        Assert.True(f.Crash.isPlaying);
        // 1.5 s of sound, 2 s of driving, 1.5 s of black; then the switch ends the (closed) dialogue again.
        Assert.InRange(SecondsUntil(f, () => ends() == 2), 4.98, 5.04);
        Assert.True(f.Crash.IsFinished);
        Held(f, input: true, line: true);
        // From here on the timing is that of a plain BG switch, with the same range. The runner
        // stays blocked until the command itself ends, a frame after the dialogue opens.
        Assert.InRange(SecondsUntil(f, () => f.Runner.currentDialogue is not null), 9.05, 9.15);
        f.Headless.Step();

        Held(f, input: false, line: false);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "Crash Finished"));
        Assert.False(f.CrashRoot.activeSelf);
        Assert.Same(f.Field.dialogue, f.Runner.currentDialogue);
    }

    [Theory]
    [InlineData(true, "Crash Cutscene Not Finished After 20 s: CRASH_BG:Still", 20)]
    [InlineData(false, "Crash Cutscene Not Found: CRASH_BG:Still", 0)]
    public void ACrashThatNeverFinishesOrIsNotThereIsReportedAndTheSwitchGoesOn(bool stuck, string error, double after)
    {
        using var f = new FlowFixture();
        f.CrashRoot.SetActive(true);
        if (stuck)
        {
            // With no speed the other car never reaches its stop, so the cutscene cannot finish
            // and the command has to give up after its 20 s.
            f.Crash.moveSpeed = 0f;
        }
        else
        {
            f.Host.Destroy(f.Crash);
        }
        f.Open("CRASH_BG:Still", "");

        f.Leave();
        var switched = SecondsUntil(f, () => f.Seen == f.Still.cam);

        // The switch shows the new camera about 2 s after it begins, so the expected total is
        // about 22 s for the stuck crash and 2 s for the missing one.
        Assert.InRange(switched, after + 1.9, after + 2.1);
        Assert.True(f.Headless.Log.Has(LogLevel.Error, error));
        SecondsUntil(f, () => !f.Runner.IsBlocked);
        Held(f, input: false, line: false);
    }

    [Fact]
    public void AWeekLaterEndsTheIntroWithItsLineAndTheStreetAndIsRememberedOnDisk()
    {
        using var f = new FlowFixture(introFinished: 0, setup: c => c.cameras.Add(new BackgroundCamera { id = "Crash", cam = c.cameras[2].cam }));
        // Waits out the opening of the intro, so that the fade measured below rises from a clear
        // screen and the end count starts afterwards.
        SecondsUntil(f, () => f.Seen == f.Still.cam && !f.Fade.Shown);
        var ends = CountEnds(f);
        f.Open("ONE_WEEK_LATER", "");

        f.Leave();
        Assert.Equal(1, ends());
        Held(f, input: true, line: true);
        Assert.InRange(SecondsUntil(f, () => f.Fade.Opacity >= 1f), 0.95, 1.01);
        Assert.InRange(SecondsUntil(f, () => f.Fade.Text.sceneObject.activeSelf), 0.98, 1.02);
        Assert.Equal(OneWeekLaterCommand.Text, f.Fade.Text.text);
        // The second end marks the start of the way back, about a second after the line appeared.
        Assert.InRange(SecondsUntil(f, () => ends() == 2), 0.98, 1.02);
        // The way back holds the black for its 3 s, hides the line with the street, then clears in half a second.
        Assert.InRange(SecondsUntil(f, () => f.Seen == f.GameplayCamera), 2.98, 3.02);
        Assert.False(f.Fade.Text.sceneObject.activeSelf);
        Assert.InRange(SecondsUntil(f, () => f.Fade.Opacity <= 0f), 0.48, 0.52);
        Held(f, input: true, line: true);
        // Still 0 on disk although the street is already in sight: the mark is written only in the
        // last stretch, before the runner is released.
        Assert.Equal(0, Saved(f).GetInt(SaveKeys.IntroFinished.Name));
        // A quarter second more, and a frame for each wait on a routine.
        Assert.InRange(SecondsUntil(f, () => !f.Runner.IsBlocked), 0.24, 0.33);

        Held(f, input: false, line: false);
        Assert.Equal(1, Saved(f).GetInt(SaveKeys.IntroFinished.Name));
        // The story opens by itself: step 0's dialogue follows between 0.1 and 0.2 s after the
        // release, without a tap.
        Assert.InRange(SecondsUntil(f, () => f.Runner.currentDialogue is not null), 0.1, 0.2);
        Assert.Same(f.Progress.Step(0).startDialogue, f.Runner.currentDialogue);
    }

    [Theory]
    [InlineData("PHONE_RING")]
    [InlineData("PHONE_RING_FAR_AWAY")]
    public void APhoneRingIgnoresTapsExactlyWhileItRingsThenGoesOn(string key)
    {
        using var f = new FlowFixture();
        f.Open(key, "");

        f.Leave();
        Assert.True(f.Ring.isPlaying);
        Held(f, input: true, line: false);
        var rang = SecondsUntil(f, () => f.Runner.index == 1);

        // The fixture's ring clip lasts 2 s, and the next line starts when it has run out; the
        // rest of the range allows for whole frames.
        Assert.InRange(rang, 1.98, 2.04);
        Assert.False(f.Ring.isPlaying);
        Held(f, input: false, line: false);
    }

    [Fact]
    public void APhoneRingWithoutAPhoneGoesOnAtOnce()
    {
        using var f = new FlowFixture();
        f.Runner.phoneRingSource = null;
        f.Open("PHONE_RING", "");

        f.Leave();

        // With no source there is nothing to wait for, so the line has moved on before any frame
        // is stepped.
        Assert.Equal(1, f.Runner.index);
        Held(f, input: false, line: false);
    }

    [Fact]
    public void TheEndShowsItsWordAndLeavesForTheMenu()
    {
        using var f = new FlowFixture();
        // The fixture's host has no menu scene, so an empty one is registered for the command to
        // load.
        f.Host.Scenes.Register(Game.Menu.Menu.SceneName, new CodeScene(_ => { }));
        var ends = CountEnds(f);
        f.Open("END_GAME", "");

        f.Leave();
        Assert.Equal(1, ends());
        Held(f, input: true, line: true);
        // The last picture holds for 2.5 s, then the fade to black takes 2.
        Assert.InRange(SecondsUntil(f, () => f.Fade.Text.sceneObject.activeSelf), 4.48, 4.52);
        Assert.Equal(EndGameCommand.Text, f.Fade.Text.text);
        // Kept before the wait, because the change of scene is detected by comparing against it.
        // The word stays up for about 3 s first.
        var gameplay = f.Host.Scenes.activeScene;
        Assert.InRange(SecondsUntil(f, () => f.Host.Scenes.activeScene != gameplay), 2.98, 3.02);

        Assert.Equal(Game.Menu.Menu.SceneName, f.Host.Scenes.activeScene!.name);
        // Unlike ONE_WEEK_LATER, this command tells the end only once, on the tap.
        Assert.Equal(1, ends());
    }

    [Fact]
    public void ABlackFlashRisesForASecondFallsForAnotherAndLeavesTheDialogueOnItsLine()
    {
        using var f = new FlowFixture();
        f.Open("BG_BLACK", "");

        f.Leave();
        // The flash holds neither flag, so taps still count while the image rises and falls.
        Held(f, input: false, line: false);
        Assert.True(f.Black.sceneObject.activeSelf);
        Assert.InRange(SecondsUntil(f, () => f.Black.color.a >= 1f), 0.98, 1.02);
        Assert.InRange(SecondsUntil(f, () => !f.Black.sceneObject.activeSelf), 0.98, 1.04);

        Assert.Equal(0f, f.Black.color.a);
        Assert.Equal(0, f.Runner.index);
        Assert.NotNull(f.Runner.currentDialogue);
        // The line was not left, so tapping it again starts another flash.
        f.Leave();
        Assert.True(f.Black.sceneObject.activeSelf);
    }

    [Fact]
    public void TheStoryStepsRunTheBackgroundCommandsWithoutWaiting()
    {
        using var f = new FlowFixture(10);

        // Both events are sent in the same frame. The flash is already visible and the switch
        // already ignores input, so neither waited for the other.
        f.Runner.ExecuteEvent("BG_BLACK");
        f.Runner.ExecuteEvent("BG:Schoolyard");
        Assert.True(f.Black.sceneObject.activeSelf);
        Assert.True(f.Runner.ignoreInput);
        SecondsUntil(f, () => f.Runner.currentDialogue is not null);
        Assert.Same(f.Schoolyard.cam, f.Seen);

        f.Runner.ExecuteEvent("BG_RETURN");
        SecondsUntil(f, () => f.Seen == f.GameplayCamera);
        // Step 10 has a way back to Amir_10, which the fixture places at x 28.
        Assert.Equal(28f, f.Player.transform.position.X);
    }

    /// <summary>
    /// Opens a new store on the settings file at each call, so the value comes from disk and not
    /// from the running host's settings.
    /// </summary>
    private static SettingsStore Saved(FlowFixture f) => new(f.Host.Settings.FilePath, DevLog.Silent);
}
