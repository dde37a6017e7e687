/*
 * Puts a headless scene on a chosen story step and reads what is then on screen: which of
 * Teymoor's rigs is active, which animator he and his follower part use, which look the player
 * wears and what the mission panel says. Step data is edited before SetStep, because the
 * controller refreshes inside that call. What is only worked out frame by frame, such as the panel
 * giving way to a dialogue, gets a headless step before it is checked.
 */
using Game.Characters;
using Game.Dialogue;
using Game.Saves;
using Game.Story;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Tests.Story;

public class StepControllerLooksTests
{
    [Fact]
    public void TheCastAndTheSavedFollowersAreInPlaceWhenTheStartEventsRun()
    {
        using var f = new StepControllerFixture(withCast: true);
        f.Story.Step(13).spawnCharacters = [new CharacterSpawnData { character = f.TeymoorCharacter, spawnPointID = "Street" }];
        // Written after the fixture has started, so Maryam can only come from the change to step
        // 13 and not from the start on step 0.
        f.Story.Host.Settings.SetString(SaveKeys.Followers.Name, "Maryam");
        var seen = new List<string>();
        // Runs as a start event, in the middle of SetStep. It records the scene as content would
        // find it there, which a check after SetStep could not tell apart from the end state.
        void Look()
        {
            var teymoor = f.CastObject(f.TeymoorCharacter)!;
            var visual = teymoor.GetComponent<TeymoorVisual>()!;
            seen.Add(teymoor.transform.position.X + " " + (visual.currentAnimator == visual.balloonAnim) + " " + f.CastObject(f.MaryamCharacter).Exists());
        }
        NewDialogueEvents.Register("cast_in_place", Look);
        try
        {
            f.Story.Step(13).startEvents = ["cast_in_place"];

            f.Manager.SetStep(13);

            // 3 is the x of the spawn point "Street", the first True is the balloon look of step
            // 13, and the second is Maryam's presence. A single entry also shows that the event
            // ran once.
            Assert.Equal(["3 True True"], seen);
        }
        finally
        {
            NewDialogueEvents.Unregister("cast_in_place", Look);
        }
    }

    [Fact]
    public void AFollowingTeymoorWalksWithTheControllerOfHisNewLook()
    {
        using var f = new StepControllerFixture(withCast: true);
        // Both steps cast him with the same data, so he stays in the street from 13 to 24 and only
        // his look has to change.
        var cast = new CharacterSpawnData { character = f.TeymoorCharacter, spawnPointID = "Street" };
        f.Story.Step(13).spawnCharacters = [cast];
        f.Story.Step(24).spawnCharacters = [cast];
        f.Manager.SetStep(13);
        var teymoor = f.CastObject(f.TeymoorCharacter)!;
        var visual = teymoor.GetComponent<TeymoorVisual>()!;
        var follower = teymoor.GetComponent<CharacterFollower>()!;
        f.Spawner!.ActivateFollow(f.TeymoorCharacter);
        Assert.Same(visual.balloonAnim, follower.anim);

        f.Manager.SetStep(24);
        f.Headless.Step();

        // The look changes on the living object. A respawn would leave the follower read above
        // pointing at a character no longer in use.
        Assert.Same(teymoor, f.CastObject(f.TeymoorCharacter));
        Assert.True(visual.hatModel!.activeSelf);
        Assert.False(visual.balloonModel!.activeSelf);
        Assert.Same(visual.hatAnim, follower.anim);
        Assert.True(visual.hatAnim!.GetBool("walk"));
        // The walk flag has to leave the old animator as well as reach the new one, or the hidden
        // balloon rig would still be set to walk.
        Assert.False(visual.balloonAnim!.GetBool("walk"));
    }

    [Fact]
    public void TheLineThatPaysForTheBalloonPutsItInTeymoorsHandBeforeTheNextStep()
    {
        using var f = new StepControllerFixture();
        f.Manager.SetStep(12);
        f.Headless.Step();
        var teymoor = f.Teymoor!;
        Assert.True(teymoor.normalModel!.activeSelf);

        // The step stays 12, whose own look is Normal, so the balloon can only come from this
        // event. No frame follows, so the switch must happen within the call.
        NewDialogueEvents.Invoke(TeymoorVisual.BalloonEvent);

        Assert.True(teymoor.balloonModel!.activeSelf);
        Assert.False(teymoor.normalModel.activeSelf);
        Assert.Same(teymoor.balloonAnim, teymoor.currentAnimator);
    }

    [Fact]
    public void ASecondTeymoorRemovesItself()
    {
        using var f = new StepControllerFixture();
        var host = f.Story.Host;

        var second = host.CreateObject("SecondTeymoor");
        host.BeginBatch();
        StepControllerFixture.AddTeymoor(host, second.transform);
        host.EndBatch();

        // Checked with no frame after EndBatch, so the duplicate must be gone once the batch
        // closes.
        Assert.False(second.Exists());
        Assert.Same(f.Teymoor, TeymoorVisual.Instance);
    }

    [Fact]
    public void ThePlayerSwitchesToTheThiefAndBackWithEachLooksController()
    {
        using var f = new ProgressManagerFixture();
        var player = f.Dialogue.Player;
        var switcher = StepControllerFixture.AddPlayerLooks(f.Host, player);
        // AddPlayerLooks assigns only the thief's animator, so the normal one is read from its
        // object for the comparison below.
        var normalAnimator = switcher.normalPlayer!.GetComponent<Animator>();
        Assert.Same(switcher, PlayerSwitcher.Instance);
        Assert.Same(switcher.normalPlayer, switcher.GetCurrentPlayer());

        switcher.ActivateThief();

        Assert.False(switcher.normalPlayer.activeSelf);
        Assert.True(switcher.thiefPlayer!.activeSelf);
        // The player's controller must move with the visible rig, or movement would animate the
        // hidden one.
        Assert.Same(switcher.thiefAnimator, player.animationController);
        Assert.Same(switcher.thiefPlayer, switcher.GetCurrentPlayer());

        switcher.ActivateNormal();

        Assert.True(switcher.normalPlayer.activeSelf);
        Assert.False(switcher.thiefPlayer.activeSelf);
        Assert.Same(normalAnimator, player.animationController);

        // The thief is already inactive here, so neither look is shown and GetCurrentPlayer gives
        // null instead of falling back to one of them.
        switcher.normalPlayer.SetActive(false);
        Assert.Null(switcher.GetCurrentPlayer());
    }

    [Fact]
    public void TheMissionPanelShowsHidesAndFollowsTheCurrentStep()
    {
        using var f = new StepControllerFixture();
        var mission = MissionUIManager.Instance!;
        // The fixture builds the panel inactive, so the first refresh must have shown it.
        Assert.True(f.MissionPanel.activeSelf);
        Assert.Equal("ماموریت 0", f.MissionText.text);

        mission.HideMission();
        Assert.False(f.MissionPanel.activeSelf);
        mission.ShowMission("بسته را ببر");
        Assert.True(f.MissionPanel.activeSelf);
        Assert.Equal("بسته را ببر", f.MissionText.text);
        // ShowMission replaces the text only until the current step is read again.
        mission.RefreshCurrentStep();
        Assert.Equal("ماموریت 0", f.MissionText.text);

        var second = f.Story.Host.CreateObject("SecondMission");
        second.AddComponent<MissionUIManager>();
        Assert.False(second.Exists());
        Assert.Same(mission, MissionUIManager.Instance);
    }

    [Fact]
    public void TheMissionStandsAsideWhileADialogueIsShownAndOnceTheDialogueAsksForCoinsItSaysWhatToBuy()
    {
        using var f = new StepControllerFixture();
        f.Headless.Step();
        var runner = Game.Dialogue.NewDialogueManager.Instance!;
        runner.StartDialogue(new Game.Dialogue.NewDialogueData { id = "talk", lines = [new() { text = "سلام" }] });
        f.Headless.Step();
        Assert.False(f.MissionPanel.activeSelf);
        runner.EndDialogue();
        f.Headless.Step();
        Assert.True(f.MissionPanel.activeSelf);
        Assert.Equal("ماموریت 0", f.MissionText.text);

        f.Manager.CurrentStepData!.purchase = new StepPurchaseData { hasPurchase = true, cost = 5, missionText = "بادکنک را بخر." };
        f.Headless.Step();
        // A purchase alone does not change the mission; dialoguePlayedForStep must be true as
        // well.
        Assert.Equal("ماموریت 0", f.MissionText.text);
        f.Manager.dialoguePlayedForStep = true;
        f.Headless.Step();
        Assert.Equal("بادکنک را بخر.", f.MissionText.text);
        // The flag stays true, so losing the purchase is enough to bring back the step's own text.
        f.Manager.CurrentStepData.purchase = null;
        f.Headless.Step();
        Assert.Equal("ماموریت 0", f.MissionText.text);
    }
}
