/*
 * Checks who may skip the intro, where the fact of having seen it is kept, and how Continue takes
 * up an intro left halfway. Each test writes its preferences or settings first and then loads a
 * scene, or calls the game manager directly, and reads the outcome from the controllers' static
 * instances. xUnit makes a new object for each test, so each has a freshly loaded game.
 */
using Game.Flow;
using Game.Saves;
using Platform.Hosting;
using Platform.Input;
using Platform.Ui;

namespace Game.Tests.Content;

/// <summary>The intro of the shipped game: its skip, offered only to a player who has seen it, and «ادامه» in the middle of it.</summary>
public sealed class IntroSkipTests : IDisposable
{
    /// <summary>
    /// Not a shared fixture: the tests change stored values that would decide how the next one
    /// starts.
    /// </summary>
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    private IntroSkip Skip => Host.Scenes.FindComponent<IntroSkip>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoldingSpaceSkipsToTheStreetOnlyForAPlayerWhoHasSeenTheIntro(bool seen)
    {
        Host.Preferences.Set(SaveKeys.IntroSeen, seen ? 1 : 0);
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.StepSeconds(3f);
        Assert.True(BackgroundSceneController.Instance!.ViewShown);
        Assert.Equal(seen, Skip.prompt!.activeInHierarchy);

        // Too short to skip: on release the filling falls back to 0 and the intro runs on. The
        // hold of 2 seconds that follows is long enough, but only when the intro has been seen.
        Hold(Key.Space, 0.8f);
        Assert.Equal(0f, Skip.Filled);
        Assert.True(NewGameManager.Instance!.InIntro);
        Hold(Key.Space, 2f);
        // Leaves time for the change from the intro's view to the street before the state is read.
        Headless.StepSeconds(4f);

        Assert.Equal(!seen, NewGameManager.Instance!.InIntro);
        Assert.Equal(seen, !BackgroundSceneController.Instance!.ViewShown);
        Assert.Equal(seen, Headless.Log.Lines.Any(l => l.Text == "Intro skipped"));
    }

    [Fact]
    public void PlayingTheIntroToItsEndIsRememberedApartFromTheProgress()
    {
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.Step();

        NewGameManager.Instance!.MarkIntroFinished();

        Assert.Equal(1, Host.Preferences.Get(SaveKeys.IntroSeen));
        // Wipes the settings, where the progress is kept. The preferences are a store of their
        // own, so a new game still knows the intro was seen.
        Host.Settings.DeleteAll();
        Assert.Equal(1, Host.Preferences.Get(SaveKeys.IntroSeen));
    }

    [Fact]
    public void ContinueInTheMiddleOfTheIntroResumesItsStage()
    {
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.StepSeconds(3f);
        // The stage is stored while the intro plays, not at its end; HasKey shows that the value
        // really is in the settings.
        Assert.Equal("Crash", Host.Settings.Get(SaveKeys.IntroStage));
        Assert.True(Host.Settings.HasKey(SaveKeys.IntroStage));
        // Left in the hospital, the intro's last view.
        Host.Settings.Set(SaveKeys.IntroStage, "Hospital");

        Host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        Headless.Step();
        var resume = Host.Scenes.Find("MenuUI/Column/Buttons/Continue");
        Assert.NotNull(resume);
        Headless.TapCanvas(resume.GetComponent<UiRect>()!.CanvasRect.Center);
        Headless.StepSeconds(6f);

        Assert.Equal(ShippedContent.GameplayScene, Host.Scenes.activeScene?.name);
        Assert.Equal("Hospital", BackgroundSceneController.Instance!.currentBG?.id);
        // The crash belongs to the first stage, so its root must stay off when the intro resumes
        // at the hospital.
        Assert.False(NewGameManager.Instance!.crashCutsceneRoot!.activeSelf);
        Assert.True(NewGameManager.Instance.InIntro);
    }

    /// <summary>
    /// Holds the key for a time in seconds; the step after the release lets the game see the key go
    /// up.
    /// </summary>
    private void Hold(Key key, float seconds)
    {
        Headless.PressKey(key);
        Headless.StepSeconds(seconds);
        Headless.ReleaseKey(key);
        Headless.Step();
    }
}
