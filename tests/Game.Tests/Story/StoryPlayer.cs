using System.Numerics;
using Game.Dialogue;
using Game.Flow;
using Game.Story;
using Platform.Hosting;

namespace Game.Tests.Story;

/// <summary>
/// Plays the shipped story on a headless host as a player would: walks with the on-screen buttons until
/// the step's point is in view, taps it, taps through dialogues, and follows a memory and its way back.
/// </summary>
public sealed class StoryPlayer(HeadlessHost headless)
{
    private GameHost Host => headless.Host;
    private static NewDialogueManager Runner => NewDialogueManager.Instance!;
    private static StepInteractionButton Point => StepInteractionButton.Instance!;
    private static float PlayerX => Runner.player!.transform.position.X;

    /// <summary>Holds the walk button toward the target until it is in view, a few steps short of it.</summary>
    public void WalkUntilInView(Vector3 target, string what)
    {
        var buttons = Host.Scenes.Find("GameplayUI/Controls")!.GetComponent<Game.Player.PlayerControls>()!;
        var button = target.X > PlayerX ? buttons.rightButton! : buttons.leftButton!;
        headless.HoldButton(button);
        Run(() => MathF.Abs(target.X - PlayerX) > 3f, 60, "walking to " + what + " at " + target.X);
        headless.ReleaseButton(button);
        headless.StepSeconds(1);
        var view = Host.MainCamera!.WorldToViewportPoint(target);
        Assert.True(view.X is > 0f and < 1f && view.Y is > 0f and < 1f, $"{what} at {target} is not in view");
    }

    public void WalkToThePointAndTapIt()
    {
        var target = Point.transform.position;
        WalkUntilInView(target, "the point");
        Assert.True(Point._collider!.enabled);

        headless.TapWorld(target);

        Assert.True(Point.isBusy || Runner.currentDialogue is not null || !Runner.player!.canMove, "the tap did not reach the point");
        Run(() => Point.isBusy, 30, "walking to the stop point");
        Run(() => Runner.currentDialogue is null, 10, "waiting for the step's dialogue");
    }

    /// <summary>Taps whenever the line is typed out and the dialogue takes taps, until it has ended.</summary>
    public void TapThroughTheDialogue()
    {
        var limit = Host.Time.time + 180;
        while (Runner.currentDialogue is not null)
        {
            Assert.True(Host.Time.time < limit, $"the dialogue {Runner.currentDialogue.id} hangs on line {Runner.index}");
            if (!Runner.ignoreInput && !Runner.IsBlocked && !Runner.isTyping)
            {
                headless.PressAtScreen(new Vector2(960, 150));
                headless.Step();
                headless.ReleasePointer();
            }
            headless.Step();
        }
        headless.StepSeconds(0.5f);
    }

    /// <summary>Waits for the view's own dialogue, with the view on screen.</summary>
    public void WaitForTheView(string id)
    {
        var views = BackgroundSceneController.Instance!;
        Run(() => Runner.currentDialogue is null, 15, "waiting for the dialogue of the view " + id);
        Assert.Same(views.GetCamera(id), Host.MainCamera);
        Assert.Same(views.GetBackground(id)!.dialogue, Runner.currentDialogue);
    }

    /// <summary>The memory's own dialogue, the way back to the street, and the step's dialogue that opens there by itself.</summary>
    public void TapThroughTheMemoryAndBack()
    {
        var views = BackgroundSceneController.Instance!;
        Run(() => Runner.currentDialogue is null, 15, "waiting for the memory's dialogue");
        Assert.Same(views.currentBG!.cam, Host.MainCamera);
        Assert.Same(views.currentBG.dialogue, Runner.currentDialogue);
        TapThroughTheDialogue();
        WaitForTheStepOnTheStreet();
        TapThroughTheDialogue();
    }

    /// <summary>Back on the street, the current step's dialogue opening by itself.</summary>
    public void WaitForTheStepOnTheStreet()
    {
        var views = BackgroundSceneController.Instance!;
        Run(() => Runner.currentDialogue is null, 12, "coming back to the street");
        Assert.Same(views.gameplayCamera, Host.MainCamera);
        Assert.Same(ProgressManager.Instance!.CurrentStepData!.startDialogue, Runner.currentDialogue);
    }

    public void Run(Func<bool> condition, float seconds, string what)
    {
        var limit = Host.Time.time + seconds;
        while (condition())
        {
            Assert.True(Host.Time.time < limit, "still " + what + " after " + seconds + " s");
            headless.Step();
        }
    }
}
