using Game.Extras;
using Game.Flow;
using Platform.Input;

namespace Game.Tests.Extras;

/// <summary>The keyboard (and the pad, whose buttons are its keys) reaches all of «فصل‌ها»: the pages, the cards, a chapter played, the way out.</summary>
public sealed class ExtrasKeyboardTests
{
    [Fact]
    public void TheKeysOpenTheScreenGoAlongItsTabsAndCardsAndPlayAChapter()
    {
        using var f = new ExtrasFixture(savedStep: 5, reached: 30);
        Press(f, Key.Tab);
        while (f.Host.Ui.Focused!.name != "Chapters")
        {
            Press(f, Key.Tab);
        }

        Press(f, Key.Enter);
        Assert.True(f.Screen.page!.activeInHierarchy);
        Assert.Equal("Chapters", f.Host.Ui.Focused!.name);
        // The tabs read from the right: the memories' is the next one to the left.
        Press(f, Key.Left);
        Press(f, Key.Enter);
        Assert.True(f.Screen.memories!.sceneObject.activeInHierarchy);
        Press(f, Key.Right);
        Press(f, Key.Enter);
        Assert.True(f.Screen.chapters!.sceneObject.activeInHierarchy);

        // Down from the tabs to the first row of chapters, then along it to the second chapter.
        Press(f, Key.Down);
        Press(f, Key.Right);
        Press(f, Key.Right);
        Press(f, Key.Right);
        Assert.Same(f.Screen.ChapterCards[0].sceneObject, f.Host.Ui.Focused);
        Press(f, Key.Left);
        Assert.Same(f.Screen.ChapterCards[1].sceneObject, f.Host.Ui.Focused);
        Press(f, Key.Enter);
        f.WaitForTheStreet();

        Assert.Same(f.Screen.book!.chapters[1], GameSession.Instance!.Replay.Chapter);
        Assert.Equal(3, Game.Story.ProgressManager.Instance!.CurrentStepID);
    }

    [Fact]
    public void EscapeClosesTheScreenAndStopsThePiecePlaying()
    {
        using var f = new ExtrasFixture(heard: "music-grief");
        f.Screen.Open();
        f.Screen.ShowMusic();
        f.Headless.Step();
        f.Screen.musicRoom!.Toggle(1);

        Press(f, Key.Escape);

        Assert.False(f.Screen.page!.activeSelf);
        Assert.Equal(-1, f.Screen.musicRoom.Playing);
        Assert.True(f.Screen.musicRoom.menuMusic!.isPlaying);
    }

    private static void Press(ExtrasFixture f, Key key)
    {
        f.Headless.PressKey(key);
        f.Headless.Step();
        f.Headless.ReleaseKey(key);
        f.Headless.Step();
    }
}
