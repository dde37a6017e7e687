using Game.Characters;
using Game.Dialogue;
using Game.Economy;
using Game.Flow;
using Game.Menu;
using Game.Saves;
using Game.Story;
using Game.Tests.Content;
using Game.Tests.Story;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Scenes;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Flow;

/// <summary>
/// The shipped game's flow, played by taps: a first launch from a fresh data folder through the splash,
/// the menu's play button and the whole intro onto the street, the pause's way back to the menu and on again,
/// the launch after it and its new game, and the memories entered from the street and left.
/// </summary>
public sealed class FlowScenarioTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-flow-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AFirstLaunchPlaysTheIntroToTheStreetFromWhereTheMenuGoesOnWithoutItAndANewGamePlaysItAgainWithTheVolumesKept()
    {
        using (var first = ShippedContent.InFolder(_folder))
        {
            var host = first.Host;
            var player = new StoryPlayer(first.Headless);
            PlayFromTheSplash(first, player, "Start");
            Assert.True(first.Headless.Log.Has(LogLevel.Info, "Start Intro ! "));

            player.WaitForTheView("Crash");
            player.TapThroughTheDialogue();
            var crash = NewDialogueIntroStarter.Instance!;
            Assert.True(crash.isPlaying);
            var car = crash.enemyCar!.localPosition.X;
            player.Run(() => crash.enemyCar.localPosition.X == car, 3, "waiting for the other car");
            player.WaitForTheView("Zirvan");
            // The crash is put away once its command has seen the switch through, a frame after the dialogue opened.
            first.Headless.Step();
            Assert.False(NewGameManager.Instance!.crashCutsceneRoot!.activeSelf);
            player.TapThroughTheDialogue();
            Assert.False(host.Scenes.Find("Backgrounds/Zirvan/Zirvan_Abbas").Exists());
            player.WaitForTheView("Hospital");
            player.TapThroughTheDialogue();
            player.WaitForTheStepOnTheStreet();

            Assert.Equal(0, ProgressManager.Instance!.CurrentStepID);
            Assert.True(host.Scenes.Find("GameplayUI").Exists());
            player.Run(() => ScreenFadeController.Instance!.fadeImage!.sceneObject.activeSelf, 2, "clearing the screen");
            Assert.Equal(1, Saved().GetInt(SaveKeys.IntroFinished.Name));
            var unexpected = first.Headless.Log.Lines.Where(l => l.Level != LogLevel.Info && l.Text != "TeymoorVisual not ready yet!").ToList();
            Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));

            // Paused on the street, back to the menu, the music turned down to half, and on with the story.
            player.TapThroughTheDialogue();
            var step = ProgressManager.Instance.CurrentStepID;
            Assert.True(step > 0, "step 0's dialogue did not lead on");
            var coins = NewCoinManager.Instance!.CurrentCoins;
            BackToTheMenu(first);
            Tap(first, "MenuUI/Column/Buttons/Settings");
            Tap(first, "MenuPanels/Settings/Card/MusicRow/Slider");
            Press(first, Key.Escape);
            Assert.Equal(0.5f, host.Settings.GetFloat(SaveKeys.MusicVolume.Name), 0.001f);
            Assert.Null(host.Scenes.Find("MenuUI/Column/Buttons/Start"));
            PlayFromTheMenu(first, player, "Continue");

            Assert.Equal(1, StartsOfTheIntro(first));
            Assert.Equal(step, ProgressManager.Instance.CurrentStepID);
            Assert.Equal(coins, NewCoinManager.Instance.CurrentCoins);
            Assert.Same(BackgroundSceneController.Instance!.gameplayCamera, host.MainCamera);
            Assert.True(host.Scenes.Find("GameplayUI").Exists());
            // What the window does when it closes: the volume, not saved by the slider, is written.
            host.Settings.Save();
        }

        using var second = ShippedContent.InFolder(_folder);
        var again = new StoryPlayer(second.Headless);
        PlayFromTheSplash(second, again, "Continue");
        second.Headless.Step();

        Assert.Equal(0, StartsOfTheIntro(second));
        Assert.True(second.Headless.Log.Has(LogLevel.Info, "Gameplay Loaded"));
        Assert.Same(BackgroundSceneController.Instance!.gameplayCamera, second.Host.MainCamera);
        Assert.False(NewGameManager.Instance!.crashCutsceneRoot!.activeSelf);
        Assert.Equal(Saved().GetInt(SaveKeys.StoryStep.Name), ProgressManager.Instance!.CurrentStepID);
        Assert.Equal(MusicAtHalf, Music(second));

        // A new game, asked and confirmed: the intro again, from step 0, the music still at half.
        BackToTheMenu(second);
        Tap(second, "MenuUI/Column/Buttons/NewGame");
        Tap(second, "MenuPanels/NewGame/Card/Yes");
        again.Run(() => second.Host.Scenes.activeScene?.name != ShippedContent.GameplayScene, 6, "on the menu");
        second.Headless.Step();

        Assert.Equal(1, StartsOfTheIntro(second));
        again.WaitForTheView("Crash");
        Assert.Equal(0, ProgressManager.Instance!.CurrentStepID);
        Assert.Equal(0, Saved().GetInt(SaveKeys.IntroFinished.Name));
        Assert.Equal(MusicAtHalf, Music(second));
        Assert.Equal(0.5f, Saved().GetFloat(SaveKeys.MusicVolume.Name), 0.001f);
    }

    [Fact]
    public void FromStepThreeAMemoryOfTheFieldPlaysAndStepFourOpensOnTheStreetByItself()
    {
        using var content = SavedOn(3, "Teymoor");
        var host = content.Host;
        var player = new StoryPlayer(content.Headless);

        player.WalkToThePointAndTapIt();
        player.TapThroughTheDialogue();
        Assert.Equal(4, ProgressManager.Instance!.CurrentStepID);
        player.WaitForTheView("Field");
        Assert.False(host.Scenes.Find("GameplayUI").Exists());
        var abbas = host.Scenes.Find("Backgrounds/Field/Field_AbbasAlive")!;
        player.TapThroughTheDialogue();
        Assert.False(abbas.activeSelf);
        player.WaitForTheStepOnTheStreet();

        var runner = NewDialogueManager.Instance!;
        Assert.Equal(host.Scenes.Find("SpawnPoints/Amir_4")!.transform.position.X, runner.player!.transform.position.X);
        Assert.True(runner.player.transform.localScale.X > 0);
        Assert.True(host.Scenes.Find("GameplayUI").Exists());
        player.TapThroughTheDialogue();
        Assert.Equal(5, ProgressManager.Instance.CurrentStepID);
        Assert.Equal(5, Saved().GetInt(SaveKeys.StoryStep.Name));
    }

    [Theory]
    [InlineData(9, "Teymoor", "Schoolyard", "Amir_10")]
    [InlineData(18, "Teymoor", "Rain", "Amir_18")]
    [InlineData(23, "", "ZirvanMemory", "Amir_24")]
    public void TheLaterMemoriesOpenFromTheStepBeforeAndComeBackToTheirPointOnTheStepTheyLeadTo(int before, string followers, string view, string point)
    {
        using var content = SavedOn(before, followers);
        var host = content.Host;
        var player = new StoryPlayer(content.Headless);
        var rain = NewGameManager.Instance!.particleSystems!;
        var memory = before + 1;

        player.WalkToThePointAndTapIt();
        player.TapThroughTheDialogue();
        Assert.Equal(memory, ProgressManager.Instance!.CurrentStepID);
        player.WaitForTheView(view);
        Assert.False(host.Scenes.Find("GameplayUI").Exists());
        // The rain of step 19 begins with its memory; the memory of step 24 is where it stops.
        Assert.Equal(memory == 19, rain.activeSelf);
        player.TapThroughTheDialogue();
        player.WaitForTheStepOnTheStreet();

        var amir = NewDialogueManager.Instance!.player!.transform;
        Assert.Equal(host.Scenes.Find("SpawnPoints/" + point)!.transform.position.X, amir.position.X);
        Assert.True(amir.localScale.X > 0);
        Assert.True(host.Scenes.Find("GameplayUI").Exists());
        Assert.Equal(memory == 19, rain.activeSelf);
        player.TapThroughTheDialogue();
        Assert.Equal(memory + 1, Saved().GetInt(SaveKeys.StoryStep.Name));
    }

    /// <summary>A game saved on the step, the intro seen, in the gameplay scene a few frames in.</summary>
    private ShippedContent SavedOn(int step, string followers)
    {
        var store = new SettingsStore(Path.Combine(_folder, "settings.json"), DevLog.Silent);
        store.SetInt(SaveKeys.StoryStep.Name, step);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.SetString(SaveKeys.Followers.Name, followers);
        store.Save();
        var content = ShippedContent.InFolder(_folder);
        content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        content.Headless.Step(3);
        return content;
    }

    // The music slider tapped in the middle of its track, in decibels.
    private static readonly float MusicAtHalf = AudioMixer.LinearToDecibels(AudioManager.MinVolume + (1f - AudioManager.MinVolume) / 2f);

    /// <summary>The splash, then the menu's button (a new game's, or the one that goes on), then the gameplay scene's first frame.</summary>
    private static void PlayFromTheSplash(ShippedContent content, StoryPlayer player, string button)
    {
        var host = content.Host;
        host.Scenes.LoadSceneNow("Splash");
        player.Run(() => !IsLoaded(host, Game.Menu.Menu.SceneName), 6, "on the splash");
        content.Headless.Step();
        PlayFromTheMenu(content, player, button);
    }

    private static void PlayFromTheMenu(ShippedContent content, StoryPlayer player, string button)
    {
        Tap(content, "MenuUI/Column/Buttons/" + button);
        player.Run(() => !IsLoaded(content.Host, ShippedContent.GameplayScene), 6, "on the menu");
        content.Headless.Step();
    }

    /// <summary>Escape pauses the street, and the pause panel's button leads to the menu, which runs at normal speed.</summary>
    private static void BackToTheMenu(ShippedContent content)
    {
        Press(content, Key.Escape);
        Assert.Equal(0f, content.Host.Time.timeScale);
        Tap(content, "PauseUI/PausePanel/Card/BackToMenu");
        content.Headless.Step();
        Assert.Equal(Game.Menu.Menu.SceneName, content.Host.Scenes.activeScene?.name);
        Assert.Equal(1f, content.Host.Time.timeScale);
    }

    private static void Tap(ShippedContent content, string path) =>
        content.Headless.TapCanvas(content.Host.Scenes.Find(path)!.GetComponent<UiRect>()!.CanvasRect.Center);

    private static void Press(ShippedContent content, Key key)
    {
        content.Headless.PressKey(key);
        content.Headless.Step();
        content.Headless.ReleaseKey(key);
        content.Headless.Step();
    }

    private static int StartsOfTheIntro(ShippedContent content) =>
        content.Headless.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Text == "Start Intro ! ");

    private static float Music(ShippedContent content) =>
        content.Host.Audio.Mixer.GetFloat(SaveKeys.MusicVolume.Name, out var db) ? db : float.NaN;

    private static bool IsLoaded(Platform.Hosting.GameHost host, string scene) =>
        host.Scenes.loadedScenes.Any(s => s.name == scene);

    private SettingsStore Saved() => new(Path.Combine(_folder, "settings.json"), DevLog.Silent);
}
