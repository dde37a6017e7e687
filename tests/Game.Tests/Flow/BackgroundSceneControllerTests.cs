/*
 * Runs the controller's switches as routines on a stepped game clock and checks when the fade, the
 * cameras, the interface and the dialogue change. A test starts SwitchTo, ReturnGameplay or a
 * related call, then steps frames until a condition holds and compares the game time taken with a
 * narrow range. The fixture supplies the views Field, Schoolyard and Still, which differ in intro
 * animation and dialogue, and the street with its own camera. Because state carries over within a
 * test, the order of switches and waits matters.
 */
using Game.Flow;
using Platform.Diagnostics;
using Platform.Routines;

namespace Game.Tests.Flow;

/// <summary>Switches to a view and back: their timings, what is shown, and what happens to the story.</summary>
public class BackgroundSceneControllerTests
{
    /// <summary>Steps frames until the condition holds; the game time that took.</summary>
    private static double SecondsUntil(FlowFixture f, Func<bool> condition, double limit = 20)
    {
        // The condition is tested before any frame is stepped, so one that already holds gives
        // zero.
        var start = f.Host.Time.TimePrecise;
        while (!condition())
        {
            // The limit counts game time, not real time, and turns an endless wait into a failed
            // test.
            Assert.True(f.Host.Time.TimePrecise - start < limit, "the condition never came true");
            f.Headless.Step();
        }
        return f.Host.Time.TimePrecise - start;
    }

    /// <summary>
    /// The ranges for switches below rest on these 2 seconds: full black after 1, the view in place
    /// after 2, clearing from 3, clear at 4.
    /// </summary>
    private static Routine Switch(FlowFixture f, string id) => f.Controller.StartRoutine(f.Controller.SwitchTo(id, 2f));

    [Fact]
    public void ASwitchEndsTheDialogueFadesIntoTheViewAndStartsItsDialogueAfterTheIntroAnimation()
    {
        using var f = new FlowFixture();
        var ended = 0;
        f.Runner.OnDialogueFinished += () => ended++;
        f.Runner.StartDialogue(f.Progress.Step(0).startDialogue);
        f.Headless.Step();

        var start = f.Host.Time.TimePrecise;
        // Measured from the start of the switch, so the ranges in this test add up, while
        // SecondsUntil returns only the time of its own wait.
        double At() => f.Host.Time.TimePrecise - start;
        Switch(f, "Field");
        // No frame has been stepped since the switch began, so the old dialogue must end in the
        // routine's first run.
        Assert.Equal(1, ended);
        Assert.Null(f.Runner.currentDialogue);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "SWITCH BG!!!"));

        SecondsUntil(f, () => f.Fade.Opacity >= 1f);
        Assert.InRange(At(), 0.95, 1.01);
        // Full black comes a second before the cameras change, so the street is still the one seen
        // here.
        Assert.Same(f.GameplayCamera, f.Seen);
        SecondsUntil(f, () => f.Seen == f.Field.cam);
        Assert.InRange(At(), 1.99, 2.02);
        Assert.False(f.GameplayCamera.sceneObject.activeSelf);
        Assert.False(f.UiRoot.activeSelf);
        Assert.Same(f.Field, f.Controller.currentBG);
        Assert.Same(f.Field.cam, f.Controller.currentCamera);
        SecondsUntil(f, () => f.Fade.Opacity < 1f);
        Assert.InRange(At(), 2.99, 3.02);
        SecondsUntil(f, () => !f.Fade.Shown);
        Assert.InRange(At(), 3.99, 4.04);
        SecondsUntil(f, () => f.FieldAnimator.GetBool("bidar"));
        Assert.InRange(At(), 4.99, 5.04);
        SecondsUntil(f, () => f.Runner.currentDialogue is not null);
        // The dialogue waits about 4.1 seconds after the animation flag is set: 5.0 + 4.1 = 9.1.
        Assert.InRange(At(), 9.09, 9.14);
        Assert.Same(f.Field.dialogue, f.Runner.currentDialogue);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void AMemoryIsEnteredAndLeftThroughItsOwnWarmLightAndEveryOtherViewThroughBlack()
    {
        using var f = new FlowFixture(step: 10);
        f.Schoolyard.memory = true;
        // Alpha is set to 1 on both sides, so the comparisons see the colour alone and not how far
        // the fade has come.
        var black = f.Fade.Image.color with { a = 1f };
        var warm = f.Fade.Controller.memoryColor;
        Platform.Drawing.Color Through() => f.Fade.Image.color with { a = 1f };

        Switch(f, "Schoolyard");
        SecondsUntil(f, () => f.Fade.Opacity >= 1f);
        Assert.Equal(warm, Through());
        SecondsUntil(f, () => !f.Fade.Shown);
        // The colour is read shortly after the fade is hidden, when it must be back to black for
        // the next switch.
        f.Headless.StepSeconds(0.1f);
        Assert.Equal(black, Through());

        var back = f.Controller.StartRoutine(f.Controller.ReturnGameplay(2f, "Amir_10", true));
        SecondsUntil(f, () => f.Fade.Opacity >= 1f);
        Assert.Equal(warm, Through());
        SecondsUntil(f, () => back.IsFinished);
        Assert.Equal(black, Through());

        // Still is not marked as a memory, so it must go through black even right after one.
        Switch(f, "Still");
        SecondsUntil(f, () => f.Fade.Opacity >= 1f);
        Assert.Equal(black, Through());
    }

    [Fact]
    public void WithoutAnIntroAnimationTheDialogueStartsSoonerAndWithoutADialogueTheSwitchEndsWithTheFade()
    {
        using var f = new FlowFixture();

        Switch(f, "Schoolyard");
        // About 7.1 seconds against 9.1 for Field, so a view without the intro animation speaks
        // two seconds sooner.
        Assert.InRange(SecondsUntil(f, () => f.Runner.currentDialogue is not null), 7.09, 7.14);

        var still = Switch(f, "Still");
        // With no dialogue to wait for, the routine is over at 4 seconds, when the fade is.
        Assert.InRange(SecondsUntil(f, () => still.IsFinished), 3.99, 4.04);
        Assert.Same(f.Still.cam, f.Seen);
        Assert.False(f.Field.cam!.sceneObject.activeSelf);
        Assert.False(f.Schoolyard.cam!.sceneObject.activeSelf);
        // Four seconds of switch and six more pass the 9.1 seconds of the longest wait for a
        // dialogue, so a late one would show.
        f.Headless.StepSeconds(6);
        Assert.Null(f.Runner.currentDialogue);
    }

    /// <summary>
    /// Both rows enter the same view, so the step alone decides about the rain.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(18, false)]
    public void OnlyTheRainyStepsMemoryStartsTheRainWithItsDialogue(int step, bool rains)
    {
        using var f = new FlowFixture(step);

        Switch(f, "Schoolyard");
        SecondsUntil(f, () => f.Runner.currentDialogue is not null);

        Assert.Equal(rains, f.Progress.Raining);
        Assert.Equal(rains, f.Headless.Log.Has(LogLevel.Info, "SwitchTo Rainy !"));
    }

    [Fact]
    public void TheWayBackWithoutAPointLeavesThePlayerClearsInHalfASecondAndOpensTheStepAgain()
    {
        using var f = new FlowFixture(5);
        var routine = Switch(f, "Still");
        SecondsUntil(f, () => routine.IsFinished);
        // A place picked to be recognised: X must still be 7 after the return, since the empty
        // point names nowhere to go.
        f.Player.transform.position = new System.Numerics.Vector3(7f, -3f, 0f);
        f.Fade.Text.sceneObject.SetActive(true);
        var ended = 0;
        f.Runner.OnDialogueFinished += () => ended++;

        var back = f.Controller.StartRoutine(f.Controller.ReturnGameplay(3f, "", true));
        Assert.Equal(1, ended);
        // Full black comes at half the 3 seconds asked for, and the camera changes after the other
        // half: 1.5 + 1.5 = 3.
        Assert.InRange(SecondsUntil(f, () => f.Fade.Opacity >= 1f), 1.45, 1.51);
        Assert.Same(f.Still.cam, f.Seen);
        Assert.InRange(SecondsUntil(f, () => f.Seen == f.GameplayCamera), 1.49, 1.52);
        Assert.Same(f.GameplayCamera, f.Controller.currentCamera);
        // The return changes currentCamera but leaves currentBG on the last view, so currentBG
        // does not tell whether a view is on screen.
        Assert.Same(f.Still, f.Controller.currentBG);
        Assert.Equal(7f, f.Player.transform.position.X);
        Assert.False(f.Fade.Text.sceneObject.activeSelf);
        Assert.True(f.UiRoot.activeSelf);
        Assert.True(f.Fade.Opacity >= 1f);
        Assert.InRange(SecondsUntil(f, () => back.IsFinished), 0.49, 0.52);
        Assert.Equal(0f, f.Fade.Opacity);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "CurrentStepID = 5"));
        // The step's dialogue opens about 0.4 seconds after the routine has finished, so the end
        // of the routine is not yet the start of talk.
        Assert.InRange(SecondsUntil(f, () => f.Runner.currentDialogue is not null), 0.38, 0.42);
        Assert.Same(f.Progress.Step(5).startDialogue, f.Runner.currentDialogue);
    }

    /// <summary>
    /// An unregistered point moves nothing and turns nothing: the last row asks for left, yet the
    /// player stays at 7 facing right.
    /// </summary>
    [Theory]
    [InlineData("Amir_4", true, -19.6f, true)]
    [InlineData("Amir_4", false, -19.6f, false)]
    [InlineData("Nowhere", false, 7f, true)]
    public void TheWayBackPutsThePlayerAtARegisteredPointFacingAsAsked(string point, bool faceRight, float x, bool facesRight)
    {
        using var f = new FlowFixture(4);
        f.Player.transform.position = new System.Numerics.Vector3(7f, -3f, 0f);
        f.Player.transform.localScale = new System.Numerics.Vector3(1.1f, 1.1f, 1f);
        var lockedFacing = f.Player.lockedFacing;

        var back = f.Controller.StartRoutine(f.Controller.ReturnGameplay(2f, point, faceRight));
        SecondsUntil(f, () => back.IsFinished);

        Assert.Equal(x, f.Player.transform.position.X);
        // Facing is the sign of the X scale; its size, 1.1, must survive the turn.
        Assert.Equal(facesRight ? 1.1f : -1.1f, f.Player.transform.localScale.X);
        Assert.Equal(lockedFacing, f.Player.lockedFacing);
    }

    [Fact]
    public void AViewThatIsNotThereIsReportedAndTheStreetComesBackFromTheBlack()
    {
        using var f = new FlowFixture(3);

        var routine = Switch(f, "Nowhere");
        SecondsUntil(f, () => routine.IsFinished);

        Assert.True(f.Headless.Log.Has(LogLevel.Error, "Background View Not Found: Nowhere"));
        Assert.Same(f.GameplayCamera, f.Seen);
        Assert.True(f.UiRoot.activeSelf);
        // The fade is hidden only on a frame after the routine's end, hence one more step.
        f.Headless.Step();
        Assert.False(f.Fade.Shown);
        Assert.Null(f.Controller.currentBG);
    }

    [Fact]
    public void ShowingAViewWithAFadeLeavesTheScreenBlack()
    {
        using var f = new FlowFixture();

        var routine = f.Controller.StartRoutine(f.Controller.ShowBackgroundWithFade("Still", 1f));
        SecondsUntil(f, () => routine.IsFinished);
        // Two more seconds show that nothing clears the black later; the caller has to do that.
        f.Headless.StepSeconds(2);

        Assert.Same(f.Still.cam, f.Seen);
        Assert.False(f.UiRoot.activeSelf);
        // Opacity can rise above 1, so full black is tested with at least 1 and not with equality.
        Assert.Equal(2f, f.Fade.Opacity);
    }

    [Fact]
    public void TheIntroSequenceShowsItsPictureUntilTheFirstViewIsBehindTheBlack()
    {
        using var f = new FlowFixture();

        f.Controller.StartSequence("Still");
        Assert.True(f.IntroImage.sceneObject.activeSelf);
        // The picture is checked at 1.9 and at 2.1 seconds, on either side of the camera change at
        // 2.
        f.Headless.StepSeconds(1.9f);
        Assert.True(f.IntroImage.sceneObject.activeSelf);
        f.Headless.StepSeconds(0.2f);

        Assert.False(f.IntroImage.sceneObject.activeSelf);
        Assert.Same(f.Still.cam, f.Seen);
    }

    [Theory]
    [InlineData("Schoolyard", true, "")]
    [InlineData("Nowhere", false, "Background View Not Found: Nowhere")]
    [InlineData("Field", false, "")]
    public void TheSceneCanBeginInAViewAndBeginsOnTheStreetWhenTheViewIsNotThere(string id, bool inBackground, string error)
    {
        // True for the first two rows; the third names a view that exists but does not ask to
        // begin in it, so the street must be seen.
        var begin = inBackground || error.Length > 0;
        using var f = new FlowFixture(setup: c =>
        {
            c.startInBackground = begin;
            c.startBackgroundID = id;
        }, withGameManager: false);

        var view = f.Controller.GetBackground(id);
        Assert.Same(inBackground ? view!.cam : f.GameplayCamera, f.Seen);
        Assert.Same(f.Seen, f.Controller.currentCamera);
        // Beginning in a view sets currentCamera only: currentBG stays null and the interface
        // stays on, unlike after SwitchTo.
        Assert.Null(f.Controller.currentBG);
        Assert.True(f.UiRoot.activeSelf);
        Assert.Equal(error.Length > 0, f.Headless.Log.Has(LogLevel.Error, error));
        Assert.False(f.IntroImage.sceneObject.activeSelf);
    }

    [Fact]
    public void ViewsAreFoundByTheirExactIdAndTheFirstOfTwoWins()
    {
        using var f = new FlowFixture();
        // The twin is added after the fixture's own Field and has the same id, so a search from
        // the end would return it instead.
        var twin = new BackgroundCamera { id = "Field" };
        f.Controller.cameras.Add(twin);

        Assert.Same(f.Field, f.Controller.GetBackground("Field"));
        Assert.Same(f.Field.cam, f.Controller.GetCamera("Field"));
        // Ids are compared with their case, and an unknown id gives null, not an exception.
        Assert.Null(f.Controller.GetBackground("field"));
        Assert.Null(f.Controller.GetCamera("Nowhere"));
    }
}
