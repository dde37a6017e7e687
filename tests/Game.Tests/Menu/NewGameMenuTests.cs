/*
 * Checks which start buttons the shipped menu offers for a fresh or a saved game, and what a new
 * game erases and keeps. The tests share one ShippedContent, with its host and settings, so the
 * constructor clears the settings and destroys the coin and progress managers left by an earlier
 * test. A test writes its saves first, then calls OpenMenu and taps; two seconds of stepping cover
 * the fade and the wait before gameplay loads.
 */
using Game.Economy;
using Game.Menu;
using Game.Saves;
using Game.Story;
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Menu;

/// <summary>The shipped menu's "continue" and new game, on a saved game or a fresh one.</summary>
public sealed class NewGameMenuTests : IClassFixture<ShippedContent>
{
    private const string Buttons = "MenuUI/Column/Buttons/";

    private readonly ShippedContent _content;

    public NewGameMenuTests(ShippedContent content)
    {
        _content = content;
        Store.DeleteAll();
        // Each test is a run of its own: the managers an earlier test's run kept alive are gone.
        if (NewCoinManager.Instance.Exists())
        {
            content.Host.Destroy(NewCoinManager.Instance.sceneObject);
        }
        if (ProgressManager.Instance.Exists())
        {
            content.Host.Destroy(ProgressManager.Instance.sceneObject);
        }
    }

    private HeadlessHost Headless => _content.Headless;

    private SettingsStore Store => _content.Host.Settings;

    /// <summary>
    /// Null is a normal answer here, since several tests assert that a button or panel is not
    /// shown.
    /// </summary>
    private SceneObject? Find(string path) => _content.Host.Scenes.Find(path);

    private void OpenMenu()
    {
        _content.Host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        Headless.Step();
    }

    private void Tap(string path) => Headless.TapCanvas(Find(path)!.GetComponent<UiRect>()!.CanvasRect.Center);

    /// <summary>
    /// Saves three groups of values: the step, intro, followers and apprentice, which a new game
    /// removes; the volumes and the font path, which it keeps; and the coins, which it resets. 4321
    /// differs from the starting 1000, so a wallet left alone would show.
    /// </summary>
    private void SavedGame()
    {
        Store.SetInt(SaveKeys.StoryStep.Name, 5);
        Store.SetInt("IntroFinished", 1);
        Store.SetString("FOLLOWERS", "Teymoor");
        Store.SetString("ShagerdType", "Normal");
        Store.SetInt("PLAYER_COINS", 4321);
        Store.SetInt("FIRST_COIN_GIFT", 1);
        Store.SetFloat("MusicVolume", 0.5f);
        Store.SetFloat("SFXVolume", 0.25f);
        Store.SetString("FontPath", "/fonts/vazir.ttf");
    }

    /// <summary>
    /// A row with a text saves that and ignores its number; the others save the number. The intro
    /// counts as seen only at 1, so 2 is no progress, and neither coins nor a volume make a game
    /// count as started.
    /// </summary>
    [Theory]
    [InlineData("CurrentStoryStep", 3, null, true)]
    [InlineData("IntroFinished", 1, null, true)]
    [InlineData("IntroFinished", 2, null, false)]
    [InlineData("ShagerdType", 0, "VIP", true)]
    [InlineData("MusicVolume", 0, null, false)]
    [InlineData("PLAYER_COINS", 1000, null, false)]
    public void ProgressIsAStepReachedTheIntroSeenOrAnApprenticeHired(string key, int number, string? text, bool progress)
    {
        if (text is not null)
        {
            Store.SetString(key, text);
        }
        else
        {
            Store.SetInt(key, number);
        }

        Assert.Equal(progress, NewGameMenu.HasProgress(Store));
    }

    [Fact]
    public void AFreshGameShowsOnlyTheNewGameWhichStartsWithoutAskingAndKeepsCoinsFromGifts()
    {
        Store.SetInt("FIRST_COIN_GIFT", 1);
        Store.SetInt("PLAYER_COINS", 1250);
        OpenMenu();
        Assert.Null(Find(Buttons + "Continue"));
        Assert.Null(Find(Buttons + "NewGame"));

        Tap(Buttons + "Start");

        // The tap on Start must not bring up the question, as there is no progress to lose.
        Assert.Null(Find("MenuPanels/NewGame"));
        Headless.StepSeconds(2f);
        Assert.Equal(Game.Menu.Menu.GameplayScene, _content.Host.Scenes.activeScene?.name);
        Assert.Equal(1250, NewCoinManager.Instance!.CurrentCoins);
    }

    [Fact]
    public void ASavedGameContinuesAndANewGameAsksFirstAndNoKeepsEverything()
    {
        SavedGame();
        OpenMenu();
        Assert.Null(Find(Buttons + "Start"));
        Assert.NotNull(Find(Buttons + "Continue"));

        Tap(Buttons + "NewGame");
        Assert.NotNull(Find("MenuPanels/NewGame"));
        // The focus begins on the answer that changes nothing.
        Assert.Equal("No", _content.Host.Ui.Focused?.name);
        Tap("MenuPanels/NewGame/Card/No");

        Assert.Null(Find("MenuPanels/NewGame"));
        Assert.Equal(5, Store.GetInt(SaveKeys.StoryStep.Name));
        Assert.Equal("Normal", Store.GetString("ShagerdType"));
        Assert.Equal(Game.Menu.Menu.SceneName, _content.Host.Scenes.activeScene?.name);
    }

    [Fact]
    public void ANewGameForgetsTheProgressAlsoOfTheRunLongManagersKeepsTheSettingsSavesAndPlays()
    {
        SavedGame();
        OpenMenu();
        // Playing the saved game first leaves managers alive that hold step 5 in memory. Clearing
        // the store alone would then not be enough for the new game to begin at step 0.
        Tap(Buttons + "Continue");
        Headless.StepSeconds(2f);
        Assert.Equal(5, ProgressManager.Instance!.CurrentStepID);
        PauseManager.Instance!.BackToMenu();
        Headless.Step(2);

        Tap(Buttons + "NewGame");
        Tap("MenuPanels/NewGame/Card/Yes");

        foreach (var key in new[] { "CurrentStoryStep", "IntroFinished", "FOLLOWERS", "ShagerdType", "LastExitTime", "LastExitTimeUtc" })
        {
            Assert.False(Store.HasKey(key), key + " is still saved");
        }
        // Read from the file before any time is stepped, so the reset must be on disk as soon as
        // Yes is tapped, not once gameplay loads.
        var saved = new SettingsStore(Store.FilePath, Platform.Diagnostics.DevLog.Silent);
        Assert.Equal((0.5f, 0.25f, "/fonts/vazir.ttf"), (saved.GetFloat("MusicVolume"), saved.GetFloat("SFXVolume"), saved.GetString("FontPath")));
        Assert.False(saved.HasKey("CurrentStoryStep"));
        // The wallet, which lives on, starts over with the starting gift.
        Assert.Equal((1000, 1000, 1), (NewCoinManager.Instance!.CurrentCoins, saved.GetInt("PLAYER_COINS"), saved.GetInt("FIRST_COIN_GIFT")));
        Headless.StepSeconds(2f);
        Assert.Equal(Game.Menu.Menu.GameplayScene, _content.Host.Scenes.activeScene?.name);
        // The manager, and not the store, is asked here, which shows that the step held in memory
        // was forgotten as well.
        Assert.Equal(0, ProgressManager.Instance!.CurrentStepID);
        Assert.Equal(ShagerdType.None, Velm_NewShagerdManager.Instance!.CurrentShagerd.Type);
    }
}
