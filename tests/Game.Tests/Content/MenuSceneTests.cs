/*
 * Works the shipped menu, its shop and settings, and the pause of the street through real pointer
 * and key input. All tests share one loaded game through the class fixture, so the constructor
 * brings it back to a known state before each: stored progress gone, menu loaded anew, focus
 * hidden. Tests that need the street call SkipIntro and load a scene after it, because the stored
 * value is read when a scene opens. What a test leaves pressed or paused would carry over to the
 * next.
 */
using Game.Menu;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MainMenu = Game.Menu.Menu;

namespace Game.Tests.Content;

/// <summary>The shipped menu scene and the pause of the street, played by mouse and keyboard.</summary>
public class MenuSceneTests : IClassFixture<ShippedContent>
{
    private const string Buttons = "MenuUI/Column/Buttons";
    private const string ShopContent = "MenuPanels/Shop/Content";

    private readonly ShippedContent _content;
    /// <summary>
    /// The log is shared by the tests of the class and only grows; lines before this one belong to
    /// earlier tests.
    /// </summary>
    private readonly int _firstLogLine;

    public MenuSceneTests(ShippedContent content)
    {
        _content = content;
        _firstLogLine = Headless.Log.Lines.Count;
        // A fresh game: its first button is the new game, and no chapter is reached yet to go back to.
        Host.Settings.DeleteAll();
        // Clearing the settings does not touch the preferences, so these are removed by name, and
        // before the menu is loaded, which shows its buttons by them.
        Host.Preferences.DeleteKey(SaveKeys.StoryReached);
        Host.Preferences.DeleteKey(SaveKeys.ViewsSeen);
        Host.Scenes.LoadSceneNow(MainMenu.SceneName);
        // A press of the pointer on the street hides the focus an earlier test may have shown.
        Headless.TapCanvas(new(100, 100));
    }

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    /// <summary>
    /// For things that must be there. Where a test expects something to be gone it asks
    /// Host.Scenes.Find itself, which gives null.
    /// </summary>
    private SceneObject Find(string path) => Host.Scenes.Find(path) ?? throw new InvalidOperationException("nothing shown at " + path);

    private void Tap(string path) => Headless.TapCanvas(Find(path).GetComponent<UiRect>()!.CanvasRect.Center);

    private void Press(Key key)
    {
        Headless.PressKey(key);
        Headless.Step();
        Headless.ReleaseKey(key);
        Headless.Step();
    }

    [Fact]
    public void TheMenuRunsWithoutAWarningItsLifeMovingAndItsCoverHidden()
    {
        var tree = Find("Street/Props/PlaneTree01").transform;
        var passerby = Find("Passerby").transform;
        var (angle, x) = (tree.localRotation, passerby.position.X);

        Headless.StepSeconds(1f);

        // Covers the loading of the scene too, as the count was taken before it.
        Assert.DoesNotContain(Headless.Log.Lines.Skip(_firstLogLine), l => l.Level != LogLevel.Info);
        Assert.NotEqual(angle, tree.localRotation);
        Assert.True(passerby.position.X < x - 1f, "the passer-by does not walk");
        Assert.Null(Host.Scenes.Find("Cover/BlackScreen"));
        Assert.Same(MainMenu.Instance, Find("Menu").GetComponent<MainMenu>());
    }

    [Fact]
    public void TabGoesThroughTheMainButtonsInReadingOrderAndEnterOpensTheShopWhichEscapeCloses()
    {
        var order = new List<string>();
        Press(Key.Tab);
        // The name is read before the next Tab, so the first one is where the Tab above landed.
        // The loop's last Tab leaves Exit, and from where it lands Down has to reach Shop for
        // Enter to open it.
        for (var i = 0; i < 4; i++)
        {
            order.Add(Host.Ui.Focused!.name);
            Press(Key.Tab);
        }
        Assert.Equal(["Start", "Shop", "Settings", "Exit"], order);

        Press(Key.Down);
        Press(Key.Enter);
        Assert.True(Find(ShopContent).activeInHierarchy);
        Headless.Step();
        Assert.StartsWith(ShopContent, Path(Host.Ui.Focused!));

        Press(Key.Escape);
        Assert.Null(Host.Scenes.Find(ShopContent));
        // Closing the shop hands the focus back to the button that opened it, so keyboard play
        // goes on from there.
        Assert.Equal("Shop", Host.Ui.Focused?.name);
    }

    /// <summary>
    /// Each offer's three lines of words keep clear of its button's focus ring (8 units off it, 6 wide),
    /// and its picture clear of its title.
    /// </summary>
    [Theory]
    [InlineData("ApprenticeOffer")]
    [InlineData("ItemsOffer")]
    [InlineData("GiftOffer")]
    public void AShopOffersWordsStayClearOfItsPictureAndOfItsButtonsFocusRing(string offer)
    {
        Tap(Buttons + "/Shop");
        RectF Rect(string part) => Find($"{ShopContent}/Card/{offer}/{part}").GetComponent<UiRect>()!.CanvasRect;
        var (picture, title, words, button) = (Rect("Picture"), Rect("Title"), Rect("Text"), Rect("Button"));
        // Whichever way the canvas counts, the picture is at the top and the button at the bottom.
        var down = picture.Y < button.Y;

        Assert.True(down ? picture.YMax <= title.Y : title.YMax <= picture.Y, $"the picture {picture} runs into the title {title}");
        // The ring needs 8 + 6 = 14 units. With Y growing downwards, words that end at 300 above a
        // button that begins at 314 leave 14 and pass; a button at 313 leaves 13 and fails.
        var gap = down ? button.Y - words.YMax : words.Y - button.YMax;
        Assert.True(gap >= 14f, $"the words {words} come within {gap} of the button {button}: its focus ring covers them");
    }

    [Fact]
    public void TheShopLeadsToTheApprenticePanelWithItsTicksHiddenAndEscapeGoesBackOneStepAtATime()
    {
        Tap(Buttons + "/Shop");
        Tap(ShopContent + "/Card/ApprenticeOffer/Button");

        var shop = ShopPart.Instance!;
        Assert.True(shop.shagerdPanel!.activeInHierarchy);
        Assert.False(shop.shagerd_1_Tick!.activeSelf || shop.shagerd_2_Tick!.activeSelf);

        // The first Escape closes only the apprentice panel. The second turns off the shop's
        // parent object, while shopPanel keeps its own activeSelf.
        Press(Key.Escape);
        Assert.False(shop.shagerdPanel.activeSelf);
        Assert.True(shop.gameObj_Parent!.activeSelf);
        Press(Key.Escape);
        Assert.False(shop.gameObj_Parent.activeSelf);
        Assert.True(shop.shopPanel!.activeSelf);
    }

    [Fact]
    public void TabGoesAlongTheTextSizesFromRightToLeftAndShiftTabBack()
    {
        Tap(Buttons + "/Settings");
        var sizes = new[] { "Normal", "Large", "ExtraLarge" }.Select(n => Find("MenuPanels/Settings/Card/TextRow/" + n)).ToList();
        var order = new List<SceneObject>();
        Press(Key.Tab);
        // Tab also stops at other controls, so only stops on a text size are noted. The limit of 8
        // ends the loop if the focus never gets to them all.
        for (var i = 0; i < 8 && order.Count < 3; i++)
        {
            Press(Key.Tab);
            if (Host.Ui.Focused is { } focused && sizes.Contains(focused))
            {
                order.Add(focused);
            }
        }

        Assert.Equal(3, order.Count);
        var xs = order.Select(o => o.GetComponent<UiRect>()!.CanvasRect.Center.X).ToList();
        // Strictly falling X means right to left, and it also rules out one size having been noted
        // twice.
        Assert.True(xs[0] > xs[1] && xs[1] > xs[2], "Tab went " + string.Join(", ", order.Select(o => o.name)));
        // Shift stays down across the whole Tab press. It is let go and stepped afterwards, or the
        // next test on this shared host would start with it held. From the third size, one step
        // back is order[1].
        Headless.PressKey(Key.Shift);
        Press(Key.Tab);
        Headless.ReleaseKey(Key.Shift);
        Headless.Step();
        Assert.Same(order[1], Host.Ui.Focused);
        Press(Key.Escape);
    }

    [Fact]
    public void TheSettingsSlidersStartAtTheStoredVolumesAndTheArrowsTurnTheMusicDown()
    {
        Tap(Buttons + "/Settings");
        var music = Find("MenuPanels/Settings/Card/MusicRow/Slider").GetComponent<Slider>()!;
        // The settings were wiped in the constructor, so this is the volume of a game that has
        // stored none.
        Assert.Equal(1f, music.value);

        Assert.Same(music.sceneObject, Host.Ui.Focused);
        // Two presses but a single step of 0.1, from 1 to 0.9: after the pointer's tap the first
        // arrow only makes the focus visible.
        Press(Key.Left);
        Press(Key.Left);

        Assert.Equal(0.9f, music.value, 3);
        Assert.True(Host.Audio.Mixer.GetFloat("MusicVolume", out var db));
        // The mixer holds decibels, 20 times the base-10 logarithm of the slider: 1 gives 0 dB and
        // 0.9 about -0.92 dB.
        Assert.Equal(20f * MathF.Log10(music.value), db, 3);
        Press(Key.Escape);
        Assert.Null(Host.Scenes.Find("MenuPanels/Settings"));
    }

    [Fact]
    public void ContinueLeadsToTheStreetWhereEscapeAndThePauseButtonPauseAndTheWayBackLeadsToTheMenu()
    {
        // A game with its intro seen: a new game would play the intro first.
        _content.SkipIntro();
        // The constructor opened the menu before the intro was marked as finished, so it is loaded
        // again to offer Continue.
        Host.Scenes.LoadSceneNow(MainMenu.SceneName);
        Headless.Step();
        Tap(Buttons + "/Continue");
        Headless.StepSeconds(2.5f);
        Assert.Equal(MainMenu.GameplayScene, Host.Scenes.activeScene?.name);
        var pause = PauseManager.Instance!;
        Assert.False(pause.pausePanel!.activeSelf);

        Press(Key.Escape);
        Assert.True(pause.isPaused && pause.pausePanel.activeSelf);
        // Pausing stops the game's time, yet the host's steps still deliver input, so Escape can
        // end the pause.
        Assert.Equal(0f, Host.Time.timeScale);
        Assert.Equal("Resume", Host.Ui.Focused?.name);
        Press(Key.Escape);
        Assert.False(pause.isPaused);
        Tap("GameplayUI/PauseButton");
        Assert.True(pause.isPaused);
        Tap("PauseUI/PausePanel/Card/BackToMenu");

        Assert.Equal(MainMenu.SceneName, Host.Scenes.activeScene?.name);
        // Leaving from the pause has to start the time again, or the menu would stand still.
        Assert.Equal(1f, Host.Time.timeScale);
    }

    [Fact]
    public void ThePausesSettingsTurnTheMusicDownAndEscapeGoesBackToThePauseThenToPlay()
    {
        _content.SkipIntro();
        Host.Scenes.LoadSceneNow(MainMenu.GameplayScene);
        Headless.StepSeconds(1.5f);
        var pause = PauseManager.Instance!;
        Press(Key.Escape);

        Tap("PauseUI/PausePanel/Card/Settings");
        var music = Find("PauseUI/SettingsPanel/Card/MusicRow/Slider").GetComponent<Slider>()!;
        Assert.Same(music.sceneObject, Host.Ui.Focused);
        // After the pointer, the first arrow shows the focus and the second moves the slider.
        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal(0.9f, Host.Settings.GetFloat("MusicVolume"), 3);
        Assert.True(Host.Audio.Mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(20f * MathF.Log10(0.9f), db, 2);

        Press(Key.Escape);
        // Escape closes the innermost panel first: the settings go and the pause stays.
        Assert.Null(Host.Scenes.Find("PauseUI/SettingsPanel"));
        Assert.True(pause.isPaused);
        // Opened by the pointer, which leaves no focus on what it pressed: the pause panel's first control has it.
        Assert.Equal("Resume", Host.Ui.Focused?.name);
        Press(Key.Escape);
        Assert.False(pause.isPaused);
        Assert.Equal(1f, Host.Time.timeScale);
    }

    /// <summary>
    /// Joins the names from the root down with slashes, the form Scenes.Find takes, so a focused
    /// object can be compared with a panel's path.
    /// </summary>
    private static string Path(SceneObject obj)
    {
        var path = obj.name;
        for (var t = obj.transform.parent; t is not null; t = t.parent)
        {
            path = t.name + "/" + path;
        }
        return path;
    }
}
