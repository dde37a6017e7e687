/*
 * Plays the shipped street, dialogue, pause and menu with a scripted game pad. The constructor
 * stores the progress and connects the pad before it loads the gameplay scene, so each test starts
 * on the street past the intro with the pad already there. Buttons go down and up through the
 * headless host with a step after each, and results are read from the managers' static instances.
 */
using Game.Delivery;
using Game.Dialogue;
using Game.Menu;
using Game.Player;
using Game.Saves;
using Game.Story;
using Platform.Hosting;
using Platform.Input;

namespace Game.Tests.Content;

/// <summary>A game pad in the shipped game, scripted as keys are: what each button does, the hints that show its buttons, and a pad pulled out.</summary>
public sealed class PadTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public PadTests()
    {
        _content.SkipIntro();
        // Stored before the scene is loaded, so the street opens on this story step.
        Host.Settings.Set(SaveKeys.StoryStep, 1);
        Host.Settings.Set(SaveKeys.FirstCoinGift, 1);
        Headless.ConnectPad(true);
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.StepSeconds(1f);
    }

    public void Dispose() => _content.Dispose();

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    /// <summary>
    /// The player is taken from the dialogue manager, so it exists only while the gameplay scene is
    /// loaded.
    /// </summary>
    private NewPlayerMovement Player => NewDialogueManager.Instance!.player!;

    [Fact]
    public void TheDpadWalksToThePostOfficeWhoseCapShowsThePadsButtonWhichTapsIt()
    {
        var post = Host.Scenes.FindComponent<PostInteractionButton>()!;
        var cap = post.GetComponent<KeyTap>()!.hint!;
        // Walks towards the post office from whichever side the player starts on.
        var key = post.transform.position.X > Player.transform.position.X ? PadButton.Right : PadButton.Left;
        Headless.PressPad(key);
        // Walks until the hint appears, for at most 3600 steps; if it never does, the loop ends
        // and the assertion below fails instead of the test hanging.
        for (var i = 0; i < 60 * 60 && !cap.enabled; i++)
        {
            Headless.Step();
        }
        Headless.ReleasePad(key);
        Headless.Step();
        Assert.True(cap.enabled);
        Assert.Equal("pad_cap_south", cap.art?.id);

        Tap(PadButton.South);
        Headless.StepSeconds(3f);
        Assert.Equal(5, DeliveryManager.Instance!.CurrentPackages);

        // One key press makes the keyboard the device in use, and the same hint changes from the
        // pad's picture to the key's.
        Headless.PressKey(Key.Space);
        Headless.Step();
        Headless.ReleaseKey(Key.Space);
        Headless.Step();
        Assert.Equal("story_key_hint", cap.art?.id);
    }

    [Fact]
    public void InADialogueSouthGoesOnTheRightShoulderTurnsAutoOnTheLeftOpensTheHistoryAndEastClosesIt()
    {
        var runner = NewDialogueManager.Instance!;
        runner.StartDialogue(Host.Content.Get<NewDialogueData>("dialogue-sample"));
        Headless.StepSeconds(4f);
        var line = runner.index;
        var auto = Host.Scenes.FindComponent<DialogueAutoAdvance>()!;
        var history = Host.Scenes.FindComponent<DialogueHistoryPanel>()!;

        // The first press shows the whole line if it is still being typed, the next goes on.
        Tap(PadButton.South);
        Headless.StepSeconds(0.5f);
        Tap(PadButton.South);
        Headless.StepSeconds(0.5f);
        Assert.True(runner.index > line);
        // The same button turns auto on and off again; it is left off so that no line moves by
        // itself during the history check.
        Tap(PadButton.RightShoulder);
        Assert.True(auto.IsOn);
        Tap(PadButton.RightShoulder);
        Assert.False(auto.IsOn);
        Tap(PadButton.LeftShoulder);
        Assert.True(history.IsOpen);
        Tap(PadButton.East);
        Assert.False(history.IsOpen);
        // East is used up by closing the history and must not reach the pause as well.
        Assert.False(PauseManager.Instance!.isPaused);
    }

    [Fact]
    public void StartPausesAndSoDoesThePadPulledOut()
    {
        var pause = PauseManager.Instance!;
        Tap(PadButton.Start);
        Assert.True(pause.isPaused);
        // The pause is lifted first, so the one found after the pad is pulled out can only come
        // from that.
        Tap(PadButton.South);
        Assert.False(pause.isPaused);

        Headless.ConnectPad(false);
        Headless.Step();

        Assert.True(pause.isPaused);
        Assert.False(Host.Input.PadInUse);
    }

    [Fact]
    public void TheDpadMovesTheMenusFocusAndSouthPressesIt()
    {
        Host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        Headless.Step();
        Tap(PadButton.Down);
        Assert.True(Host.Ui.FocusVisible);
        // Kept as an object, so that Up can be shown to return to the very control Down left.
        var first = Host.Ui.Focused;
        Tap(PadButton.Down);
        Assert.NotSame(first, Host.Ui.Focused);
        Tap(PadButton.Up);
        Assert.Same(first, Host.Ui.Focused);

        // Presses the control the focus came back to, which leads to the street; the seconds after
        // it cover the change of scene.
        Tap(PadButton.South);
        Headless.StepSeconds(3f);

        Assert.Equal(ShippedContent.GameplayScene, Host.Scenes.activeScene?.name);
    }

    /// <summary>
    /// The step after the press lets the game see the button down, the one after the release lets
    /// it see it up.
    /// </summary>
    private void Tap(PadButton button)
    {
        Headless.PressPad(button);
        Headless.Step();
        Headless.ReleasePad(button);
        Headless.Step();
    }
}
