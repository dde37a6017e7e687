/*
 * Watches the step controller from outside: SetStep on the manager runs a refresh before it
 * returns, and the tests read the log, the mission text, Teymoor's rigs, the rain and forceHide to
 * see what it did and in what order. "STEP RECEIVED" shows that the controller heard the manager,
 * "STEP REFRESHED" that a refresh reached its end. To look inside a refresh, a test registers a
 * handler and names it in the step's startEvents before SetStep. NewDialogueEvents is static, so
 * these handlers are unregistered in a finally block.
 */
using Game.Characters;
using Game.Dialogue;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Tests.Story;

public class StepControllerTests
{
    [Fact]
    public void TheFirstRefreshComesOnceTheManagerHasAStep()
    {
        using var f = new ProgressManagerFixture();
        // Created before any manager exists. The controller has to wait through these frames
        // without refreshing and without failing.
        var controller = f.Host.CreateObject("StepController").AddComponent<StepController>();
        f.Headless.Step(3);
        Assert.Equal(0, f.Headless.Log.Lines.Count(l => l.Text.StartsWith("STEP REFRESHED", StringComparison.Ordinal)));

        // Must be set before CreateManager, so that the manager starts on step 6 and the first
        // refresh reports that number.
        f.Host.Settings.SetInt(SaveKeys.StoryStep.Name, 6);
        f.CreateManager();
        f.Headless.Step(3);

        Assert.True(f.Headless.Log.Has(LogLevel.Info, "STEP REFRESHED : 6"));
        // No frames are needed from here on: once the controller has found the manager, it
        // refreshes within SetStep.
        f.Manager.SetStep(7);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "STEP RECEIVED = 7"));
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "STEP REFRESHED : 7"));
        Assert.Same(controller, StepController.Instance);
    }

    [Fact]
    public void ARefreshShowsTheMissionAndTeymoorBeforeTheStartEventsAndReportsLast()
    {
        using var f = new StepControllerFixture();
        var seen = new List<string>();
        // The last value counts the "STEP REFRESHED" line while the events are still running. It
        // must be 0, because the line is written after them.
        void First() => seen.Add("first: " + f.MissionText.text + ", " + f.MissionPanel.activeSelf + ", " + (f.Teymoor!.currentAnimator == f.Teymoor.balloonAnim) + ", " + f.Count("STEP REFRESHED : 13"));
        void Second() => seen.Add("second");
        NewDialogueEvents.Register("refresh_order_first", First);
        NewDialogueEvents.Register("refresh_order_second", Second);
        try
        {
            // The empty name in the middle must be passed over without stopping the event after
            // it.
            f.Story.Step(13).startEvents = ["refresh_order_first", "", "refresh_order_second"];

            f.Manager.SetStep(13);

            Assert.Equal(["first: ماموریت 13, True, True, 0", "second"], seen);
            var lines = f.Headless.Log.Lines.Select(l => l.Text).ToList();
            // The two lines must be neighbours in the log, with nothing logged between hearing the
            // step and finishing its refresh.
            Assert.Equal(lines.IndexOf("STEP RECEIVED = 13") + 1, lines.IndexOf("STEP REFRESHED : 13"));
        }
        finally
        {
            NewDialogueEvents.Unregister("refresh_order_first", First);
            NewDialogueEvents.Unregister("refresh_order_second", Second);
        }
    }

    [Fact]
    public void AStepChangeInsideARefreshIsHeardButNotShownUntilTheNextRefresh()
    {
        using var f = new StepControllerFixture();
        // Called from within the refresh of step 8, so both changes reach the controller while it
        // is still busy.
        void MoveOn()
        {
            f.Manager.SetStep(9);
            f.Manager.SetStep(10);
        }
        NewDialogueEvents.Register("nested_refresh_move_on", MoveOn);
        try
        {
            f.Story.Step(8).startEvents = ["nested_refresh_move_on"];

            f.Manager.SetStep(8);

            Assert.Equal(10, f.Manager.CurrentStepID);
            Assert.Equal(1, f.Count("STEP RECEIVED = 9"));
            Assert.Equal(1, f.Count("STEP RECEIVED = 10"));
            Assert.Equal(1, f.Count("STEP REFRESHED : 8"));
            // Steps 9 and 10 are received but start no refresh of their own, and none is queued
            // for later. The manager is on 10 while the panel still says 8.
            Assert.Equal(0, f.Count("STEP REFRESHED : 9"));
            Assert.Equal(0, f.Count("STEP REFRESHED : 10"));
            Assert.Equal("ماموریت 8", f.MissionText.text);
            Assert.False(f.Controller.isRefreshing);

            // A refresh reads the manager's current step, so it goes straight to 10 and step 9 is
            // never shown.
            f.Controller.RefreshStep();
            Assert.Equal("ماموریت 10", f.MissionText.text);
        }
        finally
        {
            NewDialogueEvents.Unregister("nested_refresh_move_on", MoveOn);
        }
    }

    [Fact]
    public void AThrowingStartEventDoesNotStopLaterRefreshes()
    {
        using var f = new StepControllerFixture();
        static void Throw() => throw new InvalidOperationException("content fault");
        NewDialogueEvents.Register("refresh_throws", Throw);
        try
        {
            f.Story.Step(5).startEvents = ["refresh_throws"];
            // The handler's exception passes through the refresh and out of SetStep to the caller.
            Assert.Throws<InvalidOperationException>(() => f.Manager.SetStep(5));

            // The refresh must have given up its busy state despite the exception. Otherwise step
            // 6 would be received but not shown, like the nested changes in the test above.
            f.Manager.SetStep(6);

            Assert.Equal("ماموریت 6", f.MissionText.text);
        }
        finally
        {
            NewDialogueEvents.Unregister("refresh_throws", Throw);
        }
    }

    /// <summary>
    /// The rows sit where the look changes: 12 is still Normal, Balloon is checked at 13 and 18,
    /// Umbrella at 19 and 23, Hat at 24 and 29. Moving a boundary by one step breaks a row.
    /// </summary>
    [Theory]
    [InlineData(12, "Normal")]
    [InlineData(13, "Balloon")]
    [InlineData(18, "Balloon")]
    [InlineData(19, "Umbrella")]
    [InlineData(23, "Umbrella")]
    [InlineData(24, "Hat")]
    [InlineData(29, "Hat")]
    public void TeymoorWearsTheLookOfTheStep(int step, string look)
    {
        using var f = new StepControllerFixture();

        f.Manager.SetStep(step);

        var teymoor = f.Teymoor!;
        var shown = new List<string>();
        // Gathers each active rig instead of checking just the expected one, so a previous look
        // left visible fails too.
        foreach (var model in new[] { teymoor.normalModel, teymoor.balloonModel, teymoor.hatModel, teymoor.umbrellaModel })
        {
            if (model!.activeSelf)
            {
                shown.Add(model.name);
            }
        }
        Assert.Equal([look], shown);
        Assert.Same(teymoor.transform.FindChild(look)!.sceneObject.GetComponent<Animator>(), teymoor.currentAnimator);
    }

    /// <summary>
    /// Without his looks a refresh goes on; it warns only when the step casts him in the street, not on a step
    /// he is absent from (before he comes into the story, or while he is away).
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(23, false, false)]
    [InlineData(2, true, true)]
    public void WithoutTeymoorsLooksARefreshGoesOnAndWarnsOnlyWhenHeIsCast(int step, bool cast, bool warns)
    {
        // The character template then builds Teymoor without his looks, and he is in the scene
        // only if a step casts him. The last row therefore has a Teymoor with no TeymoorVisual,
        // the others have none at all.
        using var f = new StepControllerFixture(withTeymoor: false, withCast: true);
        if (cast)
        {
            f.Story.Step(step).spawnCharacters = [new CharacterSpawnData { character = f.TeymoorCharacter, spawnPointID = "Street" }];
        }

        f.Manager.SetStep(step);

        Assert.Equal(warns, f.Headless.Log.Has(LogLevel.Warning, "TeymoorVisual not ready yet!"));
        Assert.Equal(1, f.Count($"STEP REFRESHED : {step}"));
    }

    [Fact]
    public void TheRainBeginsOnePointFiveSecondsIntoStepNineteenAndStopsAtOnceOnTwentyFour()
    {
        // Starts one step before the rain, so that the delay is measured from the change to 19.
        using var f = new StepControllerFixture(savedStep: 18);
        f.Manager.SetStep(19);

        f.Headless.StepSeconds(1.45f);
        Assert.False(f.Story.Rain.activeSelf);
        // 1.45 s and 0.1 s make 1.55 s, just past the delay of 1.5 s, with some room on both sides
        // for the length of a frame.
        f.Headless.StepSeconds(0.1f);
        Assert.True(f.Story.Raining);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "Refresh Step Rainy !"));

        f.Manager.SetStep(24);

        // No time passes after SetStep: unlike the start, the stop has no delay, and it covers
        // both the rain object and its sound.
        Assert.False(f.Story.Rain.activeSelf);
        Assert.False(f.Story.RainSound.isPlaying);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(18)]
    public void StepsBeforeTheRainyOnesLeaveTheWeatherAsItIs(int step)
    {
        using var f = new StepControllerFixture();
        // Rain started by hand shows that the refresh does not stop it; the missing log line below
        // shows that it does not start it either.
        NewGameManager.Instance!.StartRain();

        f.Manager.SetStep(step);
        // Longer than the 1.5 s delay, so a rain start scheduled by mistake would have been logged
        // by now.
        f.Headless.StepSeconds(2);

        Assert.True(f.Story.Raining);
        Assert.False(f.Headless.Log.Has(LogLevel.Info, "Refresh Step Rainy !"));
    }

    [Fact]
    public void OnlyTheLastStepKeepsTheIndicatorHidden()
    {
        using var f = new StepControllerFixture(savedStep: 29);
        // The saved step alone sets the flag, through the first refresh and without any SetStep.
        Assert.True(f.Controller.forceHide);

        f.Manager.SetStep(1);
        Assert.False(f.Controller.forceHide);
        f.Manager.SetStep(29);
        Assert.True(f.Controller.forceHide);
        // The flag is worked out anew on each step change, so going back by a single step clears
        // it.
        f.Manager.SetStep(28);
        Assert.False(f.Controller.forceHide);
    }

    [Fact]
    public void AControllerGoneWithItsSceneNoLongerHearsTheManager()
    {
        using var f = new StepControllerFixture();

        // Destroying the object must also end its listening to the manager, which lives on and
        // still changes steps.
        f.Story.Host.Destroy(f.Controller.sceneObject);
        f.Manager.SetStep(3);

        Assert.Equal(0, f.Count("STEP RECEIVED = 3"));
    }

    [Fact]
    public void ASecondControllerRemovesItselfAndTheFirstKeepsRefreshing()
    {
        using var f = new StepControllerFixture();

        var second = f.Story.Host.CreateObject("SecondController");
        second.AddComponent<StepController>();
        // Gives the second controller the same three frames in which a first refresh happens
        // elsewhere, so one that survived would be listening by now.
        f.Headless.Step(3);
        f.Manager.SetStep(4);

        Assert.False(second.Exists());
        // Two listening controllers would each write this line, so a count of exactly 1 shows that
        // only one is left.
        Assert.Equal(1, f.Count("STEP REFRESHED : 4"));
    }
}
