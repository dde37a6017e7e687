/*
 * Checks the F5 debug key, which starts a preset dialogue only when nothing else claims the
 * player. The first two tests use the bare dialogue fixture, with and without a dialogue set. The
 * last drives a real story step through InteractionFixture and presses F5 at three moments of it,
 * expecting a warning with the matching reason and an undisturbed step.
 */
using Game.Dialogue;
using Game.Tests.Story;
using Platform.Diagnostics;
using Platform.Input;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class DialogueDebugStarterTests
{
    [Fact]
    public void F5StartsTheGivenDialogue()
    {
        using var f = new DialogueFixture();
        var starter = f.Headless.Host.CreateObject("Debug").AddComponent<DialogueDebugStarter>();
        starter.dialogue = DialogueOf(Line("آزمایش"));
        f.Headless.Step();

        f.PressKey(Key.F5);

        Assert.Same(starter.dialogue, f.Runner.currentDialogue);
        Assert.True(f.Runner.IsDialogueActive);
    }

    [Fact]
    public void F5WithoutADialogueOnlyWarns()
    {
        using var f = new DialogueFixture();
        f.Headless.Host.CreateObject("Debug").AddComponent<DialogueDebugStarter>();
        f.Headless.Step();

        f.PressKey(Key.F5);

        Assert.False(f.Runner.IsDialogueActive);
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "Debug Dialogue Not Started: no dialogue set"));
    }

    [Theory]
    [InlineData("the step's dialogue open", "a dialogue is open")]
    [InlineData("the walk to the point", "the player walks to the story's point")]
    [InlineData("the wait before the step's dialogue", "the story holds the player")]
    public void F5IsRefusedWhileTheStoryIsUnderWayAndTheStepGoesOnAsWritten(string moment, string reason)
    {
        using var f = new InteractionFixture(savedStep: 5);
        var starter = f.Host.CreateObject("Debug").AddComponent<DialogueDebugStarter>();
        starter.dialogue = DialogueOf(Line("آزمایش"));
        f.PutPlayerAt(-2f);
        f.TapPoint();
        // The walk has no case here: right after the tap the player is still on the way, so F5 is
        // pressed at once.
        switch (moment)
        {
            case "the step's dialogue open":
                f.Story.Dialogue.RunFinelyWhile(() => f.Runner.currentDialogue is null);
                break;
            case "the wait before the step's dialogue":
                // The point stops being busy when the walk ends, which is before the step's
                // dialogue opens.
                f.Story.Dialogue.RunFinelyWhile(() => f.Point.isBusy);
                break;
        }

        f.Story.Dialogue.PressKey(Key.F5);

        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "Debug Dialogue Not Started: " + reason), moment);
        // The story's own dialogue must still open after the refused key, and finishing it must
        // advance step 5 to 6.
        f.Story.Dialogue.RunFinelyWhile(() => f.Runner.currentDialogue is null);
        Assert.Same(f.Story.Step(5).startDialogue, f.Runner.currentDialogue);
        f.Story.FinishDialogue();
        Assert.Equal(6, f.Manager.CurrentStepID);
    }
}
