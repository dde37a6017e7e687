/*
 * Runs the menu, the shop panels and the gameplay scene's pause through MenuFixture, with time
 * moved only by stepping the headless host. A start from the menu fades a cover to black, waits a
 * second and loads the gameplay scene. The pause tests therefore call FadeToBlack and step 1.1
 * seconds before they touch f.Pause. PlayGame and FadeToBlack lead to the same load, but only the
 * first plays the click.
 */
using Game.Economy;
using Game.Flow;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Routines;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Tests.Menu;

/// <summary>The menu's start of the game, its shop panels, and the gameplay scene's pause.</summary>
public sealed class MenuTests
{
    private const float Frame = HeadlessHost.FrameStep;

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void PlayFadesTheCoverInOverTheFadeThenLoadsTheGameplaySceneASecondLater(float fade)
    {
        using var f = new MenuFixture(fade);
        var cover = f.Menu.blackScreen!;
        Assert.False(cover.sceneObject.activeSelf);

        f.Menu.PlayGame();
        Assert.True(f.Menu.UIClick_2_Source!.isPlaying);
        Assert.True(cover.sceneObject.activeSelf);
        // The first stretch of the fade runs inside the call, with the frame's time step.
        Assert.Equal(fade > 0 ? Frame / fade : 1f, cover.color.a, 0.0001f);
        // A fade of zero is full at once and has no halfway point to check.
        if (fade > 0)
        {
            f.Headless.StepSeconds(fade / 2);
            // The frame run inside the call counts too: for a fade of 2 the cover stands at (1 +
            // Frame) / 2, slightly over half.
            Assert.Equal((fade / 2 + Frame) / fade, cover.color.a, 0.001f);
        }
        f.Headless.StepSeconds(fade / 2 + Frame);
        Assert.Equal(1f, cover.color.a);
        Assert.Equal((0f, 0f, 0f), (cover.color.r, cover.color.g, cover.color.b));

        f.Headless.StepSeconds(1f - 2 * Frame);
        // The steps so far add up to the fade plus one second less one frame, so the scene must
        // not have changed yet; the two frames after this carry the time past the mark.
        Assert.False(f.InGameplay);
        f.Headless.Step(2);
        Assert.True(f.InGameplay);

        // Told by the session, the street fades in from black over its second (from its first frame on),
        // and the flag is spent.
        f.Headless.Step();
        var black = f.Fade.blackImage!;
        Assert.True(black.sceneObject.activeSelf);
        Assert.InRange(black.color.a, 0.95f, 1f);
        Assert.False(GameSession.Instance!.cameFromMenu);
        f.Headless.StepSeconds(1.05f);
        Assert.False(black.sceneObject.activeSelf);
    }

    [Fact]
    public void TheStartWithoutClickAndASecondStartBesideItEndInOneLoad()
    {
        using var f = new MenuFixture(1f);
        var loads = 0;
        f.Host.Scenes.SceneLoaded += _ => loads++;

        f.Menu.FadeToBlack();
        f.Headless.StepSeconds(0.5f);
        f.Menu.FadeToBlack();
        // The run lasts 3.1 seconds in all. A second start at 0.5, with its fade of 1 and wait of
        // 1, would load at about 2.5, so an extra load would be counted by now.
        f.Headless.StepSeconds(2.6f);

        // The click source may be missing altogether; either way no click may be sounding.
        Assert.False(f.Menu.UIClick_2_Source.Exists() && f.Menu.UIClick_2_Source.isPlaying);
        Assert.True(f.InGameplay);
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// Category -1 adds the item as an amount to the starting 1000, so 250 gives 1250 and -30 gives
    /// 970. Categories 702 and 703 hire the normal and the special apprentice whatever the item is,
    /// and leave the coins alone. Categories 5 and 0 change nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 250, 1250, ShagerdType.None)]
    [InlineData(-1, -30, 970, ShagerdType.None)]
    [InlineData(702, 0, 1000, ShagerdType.Normal)]
    [InlineData(703, 5, 1000, ShagerdType.VIP)]
    [InlineData(5, 100, 1000, ShagerdType.None)]
    [InlineData(0, 100, 1000, ShagerdType.None)]
    public void ACollectedGiftGivesCoinsOrAnApprenticeByItsCategoryAndOtherCategoriesGiveNothing(int category, int item, int balance, ShagerdType apprentice)
    {
        using var f = new MenuFixture();

        f.Menu.FetchGifts_OnCollected(category, item);

        // A second store opened on the same file shows that the gift has reached the disk and not
        // just the running managers.
        var saved = new SettingsStore(f.Host.Settings.FilePath, DevLog.Silent);
        Assert.Equal(balance, NewCoinManager.Instance!.CurrentCoins);
        Assert.Equal(balance, saved.GetInt(SaveKeys.Coins.Name));
        Assert.Equal(apprentice, Velm_NewShagerdManager.Instance!.CurrentShagerd.Type);
        Assert.Equal(apprentice == ShagerdType.None ? "" : apprentice.ToString(), saved.GetString(SaveKeys.ApprenticeKind.Name));
    }

    /// <summary>
    /// Each triple holds the outer panel, the content and the apprentice panel, first before and
    /// then after the operation. Opening the shop hides the apprentice panel. Closing it hides only
    /// the content: it switches the outer panel on even if it was off, and leaves the apprentice
    /// panel as it was.
    /// </summary>
    public static TheoryData<string, (bool, bool, bool), (bool, bool, bool)> ShopCases => new()
    {
        { "OpenShopPanel", (true, false, false), (true, true, false) },
        { "OpenShopPanel", (true, true, true), (true, true, false) },
        { "OpenShagerdPanel", (false, false, false), (true, true, true) },
        { "CloseShopPanel", (true, true, true), (true, false, true) },
        { "CloseShopPanel", (false, true, false), (true, false, false) },
    };

    [Theory]
    [MemberData(nameof(ShopCases))]
    public void TheShopSwitchesItsOuterPanelContentAndApprenticePanelByItsTable(string operation, (bool, bool, bool) before, (bool, bool, bool) after)
    {
        using var f = new MenuFixture();
        var shop = f.Shop;
        shop.shopPanel!.SetActive(before.Item1);
        shop.gameObj_Parent!.SetActive(before.Item2);
        shop.shagerdPanel!.SetActive(before.Item3);

        switch (operation)
        {
            case "OpenShopPanel":
                f.Menu.OpenShopPanel();
                break;
            case "OpenShagerdPanel":
                shop.OpenShagerdPanel();
                break;
            default:
                shop.CloseShopPanel();
                break;
        }

        Assert.Equal(after, (shop.shopPanel.activeSelf, shop.gameObj_Parent.activeSelf, shop.shagerdPanel.activeSelf));
        // Only opening the apprentice panel writes this log line, so the other operations must not
        // pass through it.
        Assert.Equal(operation == "OpenShagerdPanel", f.Headless.Log.Has(Platform.Diagnostics.LogLevel.Info, "ShagerdPanel is Open ?"));
    }

    [Fact]
    public void TheMenusApprenticeButtonClicksAndShowsTheApprenticePanel()
    {
        using var f = new MenuFixture();

        f.Menu.OpenShagerdPanel();

        Assert.True(f.Menu.UIClick_1_Source!.isPlaying);
        Assert.True(f.Shop.shagerdPanel!.activeSelf);
    }

    [Fact]
    public void PausedTwiceAndResumedOnceTheGameRunsAgainAndWaitsInSecondsHeldMeanwhile()
    {
        using var f = new MenuFixture();
        f.Menu.FadeToBlack();
        f.Headless.StepSeconds(1.1f);
        var pause = f.Pause;
        Assert.False(pause.pausePanel!.activeSelf);
        var waited = false;
        // The routine needs half a second of game time and starts just before the pause, so the
        // 2.3 seconds stepped while paused must not count towards it.
        pause.StartRoutine(WaitThenMark(() => waited = true));

        pause.PauseGame();
        f.Headless.StepSeconds(0.3f);
        pause.PauseGame();
        f.Headless.StepSeconds(2f);
        Assert.True(pause.isPaused);
        Assert.True(pause.pausePanel.activeSelf);
        Assert.Equal(0f, f.Host.Time.timeScale);
        Assert.False(waited);

        // Pauses are not counted: one resume ends both and brings the time scale back to 1.
        pause.ResumeGame();
        Assert.False(pause.isPaused);
        Assert.False(pause.pausePanel.activeSelf);
        Assert.Equal(1f, f.Host.Time.timeScale);
        // 0.6 seconds cover the whole wait of 0.5, none of which passed during the pause.
        f.Headless.StepSeconds(0.6f);
        Assert.True(waited);
    }

    [Fact]
    public void EscapePausesAndEscapeAgainResumesThroughThePanel()
    {
        using var f = new MenuFixture();
        f.Menu.FadeToBlack();
        f.Headless.StepSeconds(1.1f);

        PressEscape(f.Headless);
        Assert.True(f.Pause.isPaused);
        PressEscape(f.Headless);

        Assert.False(f.Pause.isPaused);
        Assert.Equal(1f, f.Host.Time.timeScale);
    }

    [Fact]
    public void BackToTheMenuWhilePausedTheMenuRunsAtNormalSpeed()
    {
        using var f = new MenuFixture();
        f.Menu.FadeToBlack();
        f.Headless.StepSeconds(1.1f);
        f.Pause.PauseGame();

        f.Pause.BackToMenu();
        f.Headless.Step();

        // The menu is reached without a resume, so going back has to undo the time scale of 0
        // itself.
        Assert.Equal(1f, f.Host.Time.timeScale);
        Assert.Equal("Menu", f.Host.Scenes.activeScene?.name);
        var before = f.Host.Time.time;
        f.Headless.StepSeconds(1f);
        // A stepped second must move the game's clock by a second; the tolerance allows for whole
        // frames.
        Assert.Equal(1f, f.Host.Time.time - before, 0.02f);
    }

    private static IEnumerator<Wait> WaitThenMark(Action mark)
    {
        yield return Wait.ForSeconds(0.5f);
        mark();
    }

    /// <summary>
    /// The release and its frame matter, because the next call has to count as a new press and not
    /// as the key still held.
    /// </summary>
    private static void PressEscape(HeadlessHost headless)
    {
        headless.PressKey(Key.Escape);
        headless.Step();
        headless.ReleaseKey(Key.Escape);
        headless.Step();
    }
}
