/*
 * Covers the dialogue history at two levels: DialogueHistory alone as a bounded list, and the
 * history panel inside the shipped gameplay scene, which the nested Street class loads. Scene
 * tests feed lines through the dialogue runner, open the panel with H and compare its rows with
 * the stored lines. The list runs oldest first while the rows run newest first, so index 0 means
 * opposite ends in the two. An open panel holds the time scale at 0, and closing it or unloading
 * the scene must set it back to 1.
 */
using System.Numerics;
using Game.Dialogue;
using Game.Tests.Content;
using Platform.Input;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class DialogueHistoryTests
{
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(100, 100, 0)]
    [InlineData(105, 100, 5)]
    [InlineData(250, 100, 150)]
    public void TheHistoryKeepsTheLastHundredLinesOldestFirst(int added, int kept, int firstKept)
    {
        var history = new DialogueHistory();

        for (var i = 0; i < added; i++)
        {
            history.Add(Line("line " + i));
        }

        Assert.Equal(kept, history.Count);
        Assert.Equal("line " + firstKept, history[0].Text);
        Assert.Equal("line " + (added - 1), history[kept - 1].Text);
    }

    /// <summary>The shipped street, on the step it opens on, with its runner and history panel.</summary>
    private sealed class Street : IDisposable
    {
        public Street()
        {
            Content.SkipIntro();
            Content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
            Content.Headless.Step();
            // The runner and panel are looked up only after the scene is loaded and stepped once,
            // since both belong to it.
            Runner = NewDialogueManager.Instance!;
            History = Content.Host.Scenes.FindComponent<DialogueHistoryPanel>()!;
        }

        public ShippedContent Content { get; } = new();
        public NewDialogueManager Runner { get; }
        public DialogueHistoryPanel History { get; }

        /// <summary>Plays the dialogue to its end by taps, each line typed out first.</summary>
        public void PlayThrough(params string[] lines)
        {
            Runner.StartDialogue(DialogueOf([.. lines.Select(t => Line(t))]));
            // Waits out the short input block at the start of a dialogue, during which taps would
            // not count.
            Content.Headless.StepSeconds(0.6f);
            while (Runner.currentDialogue is not null)
            {
                // The line is completed first, so that NextLine moves on to the next one, or
                // closes the dialogue after the last.
                Runner.SkipTyping();
                Runner.NextLine();
                Content.Headless.Step();
            }
            Content.Headless.StepSeconds(0.5f);
        }

        public void Key(Key key)
        {
            Content.Headless.PressKey(key);
            Content.Headless.Step();
            Content.Headless.ReleaseKey(key);
            Content.Headless.Step();
        }

        /// <summary>
        /// Inactive rows are unused and left out. The first entry is the bottom row, the newest
        /// line when the panel is not scrolled.
        /// </summary>
        public string[] ShownTexts() => History.rows.Where(r => r.sceneObject.activeSelf).Select(r => r.text!.text).ToArray();

        public void Dispose() => Content.Dispose();
    }

    [Fact]
    public void LinesOfOneStepAndTheNextStandInOrderNewestAtTheBottomAndTheNewSpeakerNamed()
    {
        using var street = new Street();
        street.PlayThrough("یک", "دو");
        // Moves the story on between the two dialogues, to show that the history is not cleared
        // with the step.
        street.Content.Host.Scenes.FindComponent<Game.Story.ProgressManager>()!.GoNextStep();
        street.Content.Headless.StepSeconds(1f);
        street.Runner.StartDialogue(DialogueOf(new NewDialogueLine { speaker = NewDialogueSpeaker.Teymoor, text = "سه" }));
        street.Content.Headless.StepSeconds(0.6f);

        street.Key(Platform.Input.Key.H);

        var history = street.History.History;
        // Only the last three entries are compared, so lines the scene itself may have played
        // earlier do not matter.
        Assert.Equal(["یک", "دو", "سه"], Enumerable.Range(history.Count - 3, 3).Select(i => history[i].Text));
        var rows = street.ShownTexts();
        Assert.Equal("سه", rows[0]);
        Assert.Equal("تیمور", street.History.rows[0].speakerName!.text);
        // Canvas Y grows upward, so the smaller Y of row 0 puts it below row 1.
        Assert.True(street.History.rows[0].rect!.CanvasRect.Y < street.History.rows[1].rect!.CanvasRect.Y, "the newest line is not at the bottom");
    }

    [Fact]
    public void WhileTheHistoryIsOpenTheGameWaitsAndTapsDoNotReachTheLineAndEscapeOrHCloseIt()
    {
        using var street = new Street();
        // The first line is long, so it is still being typed when the panel opens and any further
        // typing would show.
        street.Runner.StartDialogue(DialogueOf(Line("سلام، این یک خط بلند است که آرام تایپ می‌شود"), Line("بعدی")));
        street.Content.Headless.StepSeconds(0.5f);

        street.Key(Key.H);
        // Snapshot of the half-typed line. Neither the tap nor two seconds of frames may add a
        // letter to it or complete it.
        var typed = street.Runner.dialogueText!.text;
        street.Content.Headless.PressAtScreen(new Vector2(960, 200));
        street.Content.Headless.Step();
        street.Content.Headless.ReleasePointer();
        street.Content.Headless.StepSeconds(2f);

        Assert.True(street.History.IsOpen);
        Assert.Equal(0f, street.Content.Host.Time.timeScale);
        Assert.Equal(typed, street.Runner.dialogueText.text);
        Assert.True(street.Runner.isTyping);

        street.Key(Key.Escape);
        Assert.False(street.History.IsOpen);
        Assert.Equal(1f, street.Content.Host.Time.timeScale);
        // Escape is also a key the pause menu could react to; here it may close the history only.
        Assert.False(Game.Menu.PauseManager.Instance!.isPaused);
        // The first H opens the panel again and the second closes it.
        street.Key(Key.H);
        street.Key(Key.H);
        Assert.False(street.History.IsOpen);
    }

    [Fact]
    public void TheSceneGoingWithTheHistoryOpenAsAReloadDoesGivesTheGameItsTimeBack()
    {
        using var street = new Street();
        street.Key(Key.H);
        Assert.Equal(0f, street.Content.Host.Time.timeScale);

        // Loads the scene anew without closing the panel first; a time scale left at 0 would
        // freeze the game that follows.
        street.Content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);

        Assert.Equal(1f, street.Content.Host.Time.timeScale);
    }

    [Fact]
    public void TheWheelTheArrowsAndDraggingGoBackAndForthALineAtATimeWithinTheLines()
    {
        using var street = new Street();
        street.PlayThrough([.. Enumerable.Range(0, 12).Select(i => "خط " + i)]);
        street.Key(Key.H);
        var headless = street.Content.Headless;
        var count = street.History.History.Count;

        headless.TurnWheel(1f);
        headless.Step();
        Assert.Equal(1, street.History.Scroll);
        street.Key(Key.Up);
        Assert.Equal(2, street.History.Scroll);
        street.Key(Key.Down);
        Assert.Equal(1, street.History.Scroll);
        Assert.Equal("خط 10", street.ShownTexts()[0]);

        // Down the screen by a little over two steps: two older lines come into view.
        var list = street.History.list!.CanvasRect;
        headless.PressAtCanvas(list.Center);
        headless.Step();
        // The drag covers 2.2 steps and only whole steps count, so the scroll goes from 1 to 3.
        headless.Input.MovePointer(headless.CanvasToScreen(list.Center - new Vector2(0, street.History.dragStep * 2.2f)));
        headless.Step();
        headless.ReleasePointer();
        headless.Step();
        Assert.Equal(3, street.History.Scroll);

        // Five turns more than there are lines push against the upper end. The scroll stops at
        // count - 1, where the oldest line is in the bottom row; the loop after it does the same
        // against 0.
        for (var i = 0; i < count + 5; i++)
        {
            headless.TurnWheel(1f);
            headless.Step();
        }
        Assert.Equal(count - 1, street.History.Scroll);
        for (var i = 0; i < count + 5; i++)
        {
            headless.TurnWheel(-1f);
            headless.Step();
        }
        Assert.Equal(0, street.History.Scroll);
    }
}
