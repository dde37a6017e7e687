/*
 * Checks that a DialogueTriggerActivator switches its target object on once the story stands
 * exactly at its target step. Each test saves a step first, then builds the manager and the
 * activator, and steps frames to let the activator look at the story.
 */
using Game.Dialogue;
using Game.Saves;
using Game.Story;
using Game.Tests.Story;

namespace Game.Tests.Dialogue;

public class DialogueTriggerActivatorTests
{
    [Theory]
    [InlineData(29, 29, true)]
    [InlineData(28, 29, false)]
    [InlineData(30, 29, false)]
    public void TheObjectIsSwitchedOnInTheFirstFrameOnlyWhenTheStoryIsAtTheStep(int savedStep, int targetStep, bool on)
    {
        using var f = new ProgressManagerFixture();
        f.Host.Settings.SetInt(SaveKeys.StoryStep.Name, savedStep);
        var (activator, zone) = Activator(f, targetStep);

        f.Headless.Step();

        Assert.Equal(on, zone.activeSelf);
        Assert.Equal(on, activator.activated);
    }

    [Fact]
    public void ReachingTheStepLaterSwitchesItOnAndLeavingTheStepDoesNotSwitchItOff()
    {
        using var f = new ProgressManagerFixture();
        f.Host.Settings.SetInt(SaveKeys.StoryStep.Name, 28);
        var (_, zone) = Activator(f, 29);
        f.Headless.Step();

        // One advance takes the story from 28 to the target, 29, and the next frame must show the
        // zone.
        f.Manager.GoNextStep();
        f.Headless.Step();
        Assert.True(zone.activeSelf);

        f.Manager.GoNextStep();
        // The zone is put away by hand at step 30, and three more frames must not bring it back.
        zone.SetActive(false);
        f.Headless.Step(3);
        Assert.False(zone.activeSelf);
    }

    private static (DialogueTriggerActivator, Platform.Scenes.SceneObject) Activator(ProgressManagerFixture f, int targetStep)
    {
        f.CreateManager();
        f.Host.BeginBatch();
        var zone = f.Host.CreateObject("Zone");
        zone.SetActive(false);
        // The activator sits on an object of its own, apart from the zone, which starts inactive.
        var activator = f.Host.CreateObject("Activator").AddComponent<DialogueTriggerActivator>();
        activator.targetStep = targetStep;
        activator.targetObject = zone;
        f.Host.EndBatch();
        return (activator, zone);
    }
}
