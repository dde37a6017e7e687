/*
 * Opens and closes the dialogue history with the pointer, then checks that Enter still moves the
 * dialogue on and does not press the chip again. The host comes from a class fixture, so it is
 * loaded once for the class and disposed by xUnit. The test notes the runner's line before the
 * clicks and compares it after the key.
 */
using Game.Dialogue;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Content;

/// <summary>The dialogue's history chip in the shipped street, pressed with the pointer: the keys keep their meaning afterwards.</summary>
public class HistoryChipKeysTests : IClassFixture<ShippedContent>
{
    private readonly ShippedContent _content;

    public HistoryChipKeysTests(ShippedContent content)
    {
        _content = content;
    }

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    [Fact]
    public void AfterTheHistoryIsOpenedAndClosedWithThePointerEnterGoesOnInTheDialogue()
    {
        // Has to come before the scene is loaded, or the scene would open on the intro.
        _content.SkipIntro();
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.StepSeconds(1f);
        var runner = NewDialogueManager.Instance!;
        runner.StartDialogue(Host.Content.Get<NewDialogueData>("dialogue-sample"));
        Headless.StepSeconds(3f);
        var history = Host.Scenes.FindComponent<DialogueHistoryPanel>()!;
        var line = runner.index;

        Tap("DialogueUI/DialoguePanel/HistoryButton");
        Assert.True(history.IsOpen);
        Tap("HistoryUI/Panel/Card/Close");
        Assert.False(history.IsOpen);
        Headless.StepSeconds(3f);
        Press(Key.Enter);
        Headless.StepSeconds(0.5f);

        Assert.False(history.IsOpen);
        // Enter may also have ended the conversation, which leaves no current dialogue, so that
        // counts as going on too.
        Assert.True(runner.index > line || runner.currentDialogue is null, "Enter did not go on in the dialogue");
        Assert.Null(Host.Ui.Focused);
        Assert.False(Host.Ui.FocusVisible);
    }

    /// <summary>
    /// Names the path when nothing is found there, where a bare null would not tell which control
    /// is missing.
    /// </summary>
    private void Tap(string path) => Headless.TapCanvas((Host.Scenes.Find(path) ?? throw new InvalidOperationException("nothing at " + path)).GetComponent<UiRect>()!.CanvasRect.Center);

    private void Press(Key key)
    {
        Headless.PressKey(key);
        Headless.Step();
        Headless.ReleaseKey(key);
        Headless.Step();
    }
}
