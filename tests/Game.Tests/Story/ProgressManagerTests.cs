/*
 * Checks how the progress manager picks, saves, announces and leaves story steps. The usual path
 * is to prepare the saved settings or the step database, create the manager, which reads them at
 * once, and then drive it with SetStep, GoNextStep or StartStep. Work that waits, such as a start
 * dialogue, placing the player or dressing him, happens only as the headless host is stepped.
 * Results are read from the manager, from the fixture's list of heard changes and from a store
 * opened afresh on the settings file, so a value held only in memory does not pass for a saved
 * one.
 */
using System.Numerics;
using Game.Characters;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Story;

public class ProgressManagerTests
{
    [Fact]
    public void AFirstRunBeginsAtStepZeroLoadedWithAnEventAndSavesNothing()
    {
        using var f = new ProgressManagerFixture();

        // CreateManager adds its listener while the holder is still inactive, which is how the
        // event raised during creation gets into Changes.
        var manager = f.CreateManager();

        Assert.Same(manager, ProgressManager.Instance);
        Assert.Equal(0, manager.CurrentStepID);
        Assert.Same(f.Step(0), manager.CurrentStepData);
        Assert.Equal([(0, f.Step(0))], f.Changes);
        Assert.False(f.SavedStore().HasKey(SaveKeys.StoryStep.Name));
    }

    [Fact]
    public void TheStepSetInOneRunIsWhereTheNextRunBegins()
    {
        var folder = Path.Combine(Path.GetTempPath(), "amir-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var database = new ProgressDataBase { steps = [new() { stepID = 0, nextStepID = 6 }, new() { stepID = 6 }] };
            // Plays one run on the shared folder. The host is disposed when the method returns, so
            // the next run opens the folder with a new host and a new manager; only the step
            // database is the same object.
            int Run(Action<ProgressManager> play)
            {
                using var headless = new HeadlessHost(folder);
                headless.Host.Scenes.CreateScene("Test");
                var holder = headless.Host.CreateObject("ProgressManager");
                holder.SetActive(false);
                var manager = holder.AddComponent<ProgressManager>();
                manager.progressDatabase = database;
                holder.SetActive(true);
                play(manager);
                return manager.CurrentStepID;
            }

            Assert.Equal(6, Run(manager => manager.GoNextStep()));
            // Nothing is played in this run, so 6 has to come from the folder; without the save
            // the run would begin at step 0.
            Assert.Equal(6, Run(_ => { }));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheDebugStepOverwritesTheSavedProgressOnCreation()
    {
        using var f = new ProgressManagerFixture();
        f.Host.Settings.SetInt(SaveKeys.StoryStep.Name, 3);
        f.Host.Settings.Save();

        // The setup runs before the holder is activated, so the debug values are in place when the
        // manager chooses its first step.
        var manager = f.CreateManager(m =>
        {
            m.debugStartStep = true;
            m.debugStepID = 7;
        });

        Assert.Equal(7, manager.CurrentStepID);
        // The saved 3 was overwritten without being entered, so it does not become the previous
        // step.
        Assert.Equal(0, manager.PreviousStepID);
        Assert.Equal([(7, f.Step(7))], f.Changes);
        Assert.Equal(7, f.SavedStore().GetInt(SaveKeys.StoryStep.Name));
    }

    [Fact]
    public void SettingTheCurrentNumberChangesNothingAndKeepsADialogueBegun()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        // The flag is set as soon as the step is opened, before the dialogue itself appears.
        f.StartStep();
        Assert.True(manager.dialoguePlayedForStep);

        // A real change would clear the flag, add a second entry to Changes and write the step to
        // disk; the three checks below rule out each of these.
        manager.SetStep(0);

        Assert.True(manager.dialoguePlayedForStep);
        Assert.Single(f.Changes);
        Assert.False(f.SavedStore().HasKey(SaveKeys.StoryStep.Name));
    }

    [Fact]
    public void ANewStepIsSavedBeforeItsListenersRunAndClearsTheBegunDialogue()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        f.StartStep();
        var heard = new List<(int Saved, int Previous, bool Played)>();
        // The listener reads the file and the manager from inside the event. Hearing (5, 0, false)
        // therefore shows that the save, the previous number and the cleared flag are all settled
        // before listeners are called.
        manager.OnStepChanged += (_, _) => heard.Add((f.SavedStore().GetInt(SaveKeys.StoryStep.Name), manager.PreviousStepID, manager.dialoguePlayedForStep));

        manager.SetStep(5);

        Assert.Equal([(5, 0, false)], heard);
        Assert.Equal((5, f.Step(5)), f.Changes[^1]);
    }

    [Fact]
    public void AMissingStepIsSavedAndWarnedAndTheStoryRestsOnIt()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(2);

        // The database ends at step 30, so 42 is stored as the current number with no data behind
        // it and raises no event.
        manager.SetStep(42);

        Assert.Equal(42, f.SavedStore().GetInt(SaveKeys.StoryStep.Name));
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "Step Not Found: 42"));
        Assert.Null(manager.CurrentStepData);
        Assert.Equal(2, manager.PreviousStepID);
        Assert.Equal([0, 2], f.Changes.Select(c => c.Id));

        // Without step data there is no next number to go to and no dialogue to open. The second
        // that follows is longer than the usual wait before a dialogue, so a late opening would be
        // caught too.
        manager.GoNextStep();
        f.StartStep();
        f.Headless.StepSeconds(1);

        Assert.Equal(42, manager.CurrentStepID);
        Assert.Null(f.Dialogue.Runner.currentDialogue);
        Assert.Equal(2, f.Changes.Count);
    }

    [Fact]
    public void MovingOnFromTheLastStepToTheDeclaredEndIsToldAsTheEndNotAsAFault()
    {
        using var f = new ProgressManagerFixture();
        // Step 30 names 31 as its next step, and the database has no entry for 31. Declaring it as
        // the end is what separates this case from a missing step.
        f.Database.endStepID = 31;
        var manager = f.CreateManager();
        manager.SetStep(30);

        manager.GoNextStep();

        Assert.Equal(31, f.SavedStore().GetInt(SaveKeys.StoryStep.Name));
        Assert.Null(manager.CurrentStepData);
        // The whole log is compared, so a "Step Not Found" warning beside this line would fail the
        // test.
        Assert.Equal([new LogLine(LogLevel.Info, "The story is over: step 31 is its declared end.")], f.Headless.Log.Lines);
    }

    /// <summary>The fixture's steps are 0 to 30; "without 7" takes step 7 out, "end 31" declares 31 the story's end.</summary>
    [Theory]
    [InlineData(999, "", 30)]
    [InlineData(-4, "", 0)]
    [InlineData(7, "without 7", 6)]
    [InlineData(int.MinValue, "", 0)]
    [InlineData(31, "end 31", 30)]
    public void ASavedStepThatNamesNoStepStartsAtTheNearestStepBeforeItAndIsSavedBack(int saved, string story, int expected)
    {
        using var f = new ProgressManagerFixture();
        if (story == "without 7")
        {
            // The steps were added in order from 0, so index 7 holds step 7.
            f.Database.steps.RemoveAt(7);
            // The fixture has already looked steps up, so a map built from the full list may
            // exist; clearing it keeps the removed step from being found there.
            f.Database.stepMap = null;
        }
        f.Database.endStepID = story == "end 31" ? 31 : null;
        f.Host.Settings.SetInt(SaveKeys.StoryStep.Name, saved);
        f.Host.Settings.Save();

        var manager = f.CreateManager();

        // With steps 0 to 30, a saved 999 falls back to 30, and 7 falls back to 6 once its entry
        // is removed. Nothing lies before -4 or int.MinValue, so those start at the first step, 0.
        // A declared end of 31 leads back to 30.
        Assert.Equal(expected, manager.CurrentStepID);
        Assert.Equal([(expected, f.Step(expected))], f.Changes);
        Assert.Equal(expected, f.SavedStore().GetInt(SaveKeys.StoryStep.Name));
        // Coming back after the end is normal and gives one information line; a number that names
        // no step gives two warnings, in this order.
        LogLine[] told = story == "end 31"
            ? [new(LogLevel.Info, $"The story was played to its end (step 31); starting at its last step, 30.")]
            :
            [
                new(LogLevel.Warning, $"Step Not Found: {saved}"),
                new(LogLevel.Warning, $"The saved step {saved} names no step; starting at step {expected}, the nearest step before it, and saving that."),
            ];
        Assert.Equal(told, f.Headless.Log.Lines);
    }

    /// <summary>A double tap on the point, or a tap just as a view's way back opens the step: one opening, not a skipped step.</summary>
    [Fact]
    public void OpeningTheStepAgainWhileItsDialogueIsAboutToBeginChangesNothing()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(2);
        f.StartStep();
        // Ten steps fall inside the wait before the dialogue, so the flag is already set while the
        // runner still has nothing open.
        f.Headless.Step(10);

        // The second opening meets a step marked as begun. Treating that as a finished dialogue
        // would move the story to 3 at once, and the check for step 2 below would fail.
        f.StartStep();
        f.Headless.StepSeconds(0.5f);

        Assert.Equal(2, manager.CurrentStepID);
        Assert.Same(f.Step(2).startDialogue, f.Dialogue.Runner.currentDialogue);
        f.FinishDialogue();
        Assert.Equal(3, manager.CurrentStepID);
    }

    [Fact]
    public void AStepLeftWhileItsDialogueIsAboutToBeginDoesNotPlayItOverTheNext()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(2);
        f.StartStep();
        f.Headless.Step(10);

        // The routine started for step 2 is still waiting at this point. When its wait ends it has
        // to notice that the step has changed, or it would open step 2's dialogue during step 3.
        manager.SetStep(3);
        f.Headless.StepSeconds(0.5f);

        Assert.Null(f.Dialogue.Runner.currentDialogue);
        Assert.Equal(3, manager.CurrentStepID);
    }

    [Fact]
    public void TheStartDialogueBeginsAfterPointFourSeconds()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(2);

        f.StartStep();
        // Nothing is open after 23 steps and the dialogue is there after 25, which brackets 0.4
        // seconds, or 24 steps at sixty a second.
        f.Headless.Step(23);
        Assert.Null(f.Dialogue.Runner.currentDialogue);
        f.Headless.Step(2);

        Assert.Same(f.Step(2).startDialogue, f.Dialogue.Runner.currentDialogue);
    }

    [Fact]
    public void AtTheDialogueEndTheListenersAddedEarlierRunFirstAndTheManagerListensOnce()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(5);
        var heard = new List<(string Who, int Step)>();
        // The interaction point listens from the start of the scene.
        f.Dialogue.Runner.OnDialogueFinished += () => heard.Add(("point", manager.CurrentStepID));
        f.StartStep();
        // This passes the 0.4 second wait, so the manager is already listening for the dialogue's
        // end when the next listener is added. The manager's handler thus runs between the two:
        // "point" still sees step 5 and "later" sees 6.
        f.Headless.StepSeconds(0.45f);
        f.Dialogue.Runner.OnDialogueFinished += () => heard.Add(("later", manager.CurrentStepID));

        f.FinishDialogue();

        Assert.Equal([("point", 5), ("later", 6)], heard);
        Assert.Equal(6, manager.CurrentStepID);

        // This dialogue is started on the runner directly, not through the manager. A handler left
        // over from step 5 would move the story on to 7 when it ends.
        f.Dialogue.Runner.StartDialogue(f.Step(6).startDialogue);
        f.FinishDialogue();
        Assert.Equal(6, manager.CurrentStepID);
    }

    [Fact]
    public void AfterADialogueWithoutCostTheStepsFollowersAreStartedBeforeTheStoryMovesOn()
    {
        using var f = new StepControllerFixture(withCast: true);
        // Characters appear when their step is entered, so the list has to be filled before
        // SetStep(5); the object is looked up straight after it.
        f.Story.Step(5).spawnCharacters = [new CharacterSpawnData { character = f.TeymoorCharacter, spawnPointID = "Street", followPlayer = true }];
        f.Manager.SetStep(5);
        var follower = f.CastObject(f.TeymoorCharacter)!.GetComponent<CharacterFollower>()!;

        f.Story.StartStep();
        f.Story.FinishDialogue();

        Assert.Equal(6, f.Manager.CurrentStepID);
        Assert.True(follower.following);
        Assert.Equal("Teymoor", f.Story.SavedStore().GetString(SaveKeys.Followers.Name));
    }

    [Fact]
    public void StepOneWaitsForTheDeliveryLoopAfterItsDialogue()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        // Step 1's data is like that of its neighbours, with no cost and a next step of 2, so what
        // holds the story here is the manager's own treatment of this step.
        manager.SetStep(1);

        f.StartStep();
        f.FinishDialogue();

        Assert.Equal(1, manager.CurrentStepID);
    }

    [Fact]
    public void AStepWithACostWaitsForThePaymentAndReopensWithoutItsDialogue()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(3);
        f.StartStep();
        f.FinishDialogue();

        Assert.Equal(3, manager.CurrentStepID);
        // A step with a cost does not move on when its dialogue ends; it is left in pendingStep
        // for the payment.
        Assert.Same(f.Step(3), manager.pendingStep);

        // Emptied by hand so that the check below can show the second opening filling it again,
        // this time with no dialogue in between.
        manager.pendingStep = null;
        f.StartStep();
        f.Headless.StepSeconds(1);

        Assert.Null(f.Dialogue.Runner.currentDialogue);
        Assert.Same(f.Step(3), manager.pendingStep);
        Assert.Equal(3, manager.CurrentStepID);
    }

    [Fact]
    public void AStepWithoutStartDialogueGoesOnAtOnce()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(4);

        // The move to step 5 happens inside this call, with no host step needed, because there is
        // no dialogue to wait for.
        f.StartStep();

        Assert.Equal(5, manager.CurrentStepID);
        Assert.False(manager.dialoguePlayedForStep);
    }

    [Fact]
    public void StepNineteenStartsTheRainWithItsDialogueAndReachingTwentyFourStopsIt()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(19);

        // The rain begins in this call, ahead of the wait for the dialogue.
        f.StartStep();

        Assert.True(f.Headless.Log.Has(LogLevel.Info, "StartOrOpenStep Rainy !"));
        Assert.True(f.Raining);

        manager.SetStep(23);
        manager.GoNextStep();

        Assert.Equal(24, manager.CurrentStepID);
        // Raining needs both the object and the sound, so its being false would not show that both
        // had stopped; they are checked one by one.
        Assert.False(f.Rain.activeSelf);
        Assert.False(f.RainSound.isPlaying);
    }

    [Theory]
    [InlineData(2, 12f)]
    [InlineData(3, 0f)] // its first entry has no point
    [InlineData(4, 0f)] // no entry: no earlier step's point stands in
    [InlineData(5, 15f)]
    public void ThePlayerStartsAtTheFirstPointGivenForTheStep(int step, float expectedX)
    {
        using var f = new ProgressManagerFixture();
        Transform Point(float x)
        {
            var point = f.Host.CreateObject("Start" + x);
            point.transform.position = new Vector3(x, 1, 0);
            return point.transform;
        }
        f.Host.Settings.SetInt(SaveKeys.StoryStep.Name, step);
        // The first entry with the step's number decides, even when it has no point. For step 3
        // that is the empty entry, so the point at 13 is not used and the player stays at 0; step
        // 2 finds its point at 12 although it is listed later.
        var manager = f.CreateManager(m => m.stepSpawnPoints =
        [
            new() { stepID = 3 },
            new() { stepID = 3, spawnPoint = Point(13) },
            new() { stepID = 2, spawnPoint = Point(12) },
            new() { stepID = 5, spawnPoint = Point(15) },
        ]);
        // Creating the manager does not move the player yet; that happens in the host step below.
        Assert.Equal(0f, f.Dialogue.Player.transform.position.X);

        f.Headless.Step();

        Assert.Equal(expectedX, f.Dialogue.Player.transform.position.X);
    }

    /// <summary>From the night job (21) until he hands the clothes back (25), Amir wears the thief's.</summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(25, true)]
    [InlineData(26, false)]
    public void ALateSavedStepDressesThePlayerAsTheThiefWhenTheManagerStarts(int step, bool thief)
    {
        using var f = new ProgressManagerFixture();
        var looks = StepControllerFixture.AddPlayerLooks(f.Host, f.Dialogue.Player);
        f.Host.Settings.SetInt(SaveKeys.StoryStep.Name, step);
        f.CreateManager();

        // The look is chosen in the manager's first step, from the saved number alone, as no step
        // change is made here. The thief's look covers 21 to 25 with both ends included, so 20 and
        // 26 are the nearest numbers outside it.
        f.Headless.Step();

        Assert.Equal(thief, looks.thiefPlayer!.activeSelf);
        Assert.Equal(!thief, looks.normalPlayer!.activeSelf);
        Assert.Same(thief ? looks.thiefAnimator : null, f.Dialogue.Player.animationController);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SavedFollowersAreClearedAtStartOnlyWhenAsked(bool clear)
    {
        using var f = new ProgressManagerFixture();
        f.Host.Settings.SetString(SaveKeys.Followers.Name, "teymoor");
        f.Host.Settings.Save();
        f.CreateManager(m => m.clearFollowersOnStart = clear);

        f.Headless.Step();

        // Read from disk, so clearing has to remove the key from the file and not only from
        // memory.
        Assert.Equal(!clear, f.SavedStore().HasKey(SaveKeys.Followers.Name));
        Assert.Equal(clear, f.Headless.Log.Has(LogLevel.Info, "DEBUG: All saved followers cleared"));
    }

    [Fact]
    public void ResettingProgressReloadsStepZeroAndResettingTheStepOnlyZeroesTheNumber()
    {
        using var f = new ProgressManagerFixture();
        var manager = f.CreateManager();
        manager.SetStep(6);

        // Only the number and its saved value go to 0. The data stays that of step 6 and no event
        // is raised, so the last change heard is still 6.
        manager.ResetStep();

        Assert.Equal(0, manager.CurrentStepID);
        Assert.Same(f.Step(6), manager.CurrentStepData);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.SavedStore().GetInt("CURRENT_STEP", -1));
        Assert.Equal(6, f.Changes[^1].Id);

        manager.SetStep(8);
        // Unlike ResetStep, this removes the key instead of storing 0, loads step 0's data and
        // announces it.
        manager.ResetProgress();

        Assert.False(f.Host.Settings.HasKey(SaveKeys.StoryStep.Name));
        Assert.Equal((0, f.Step(0)), f.Changes[^1]);
        Assert.Same(f.Step(0), manager.CurrentStepData);
    }
}
