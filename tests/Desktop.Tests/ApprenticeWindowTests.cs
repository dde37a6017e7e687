using System.Numerics;
using Game.Characters;
using Game.Economy;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Numbers;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The apprentice in the real window, hired ten hours before the game was resumed so that he holds his
/// full 20000: Amir walking up to him after a click on him, then the panel with what went into the wallet.
/// The same game is played headlessly with the same click to learn when to click and where to look.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class ApprenticeWindowTests() : GameplayWindowTest("amir-apprentice-test-")
{
    private const int Settled = 30;
    private const int Coins = 1000;

    private sealed record Plan(int Walking, int Shown, List<string> Clicks, RectF Apprentice, RectF Card, RectF Amount, RectF Counter);

    // His shirt's olive, which nothing of the bakery behind him has.
    private static bool Olive(RlColor c) => Math.Abs(c.R - c.G) < 14 && c.B < c.R - 45 && c.R is > 95 and < 160;

    [Fact]
    public void AmirWalksUpToTheApprenticeAndThePanelShowsWhatHeHadEarned()
    {
        var saved = SavedGame();
        var plan = Play(saved);

        var street = GameRun.Keep(plan.Walking, "apprentice-street.png", ["--scene", Scene, "--data-dir", Hired(Copy(saved, "street")), .. plan.Clicks]);
        var panel = GameRun.Keep(plan.Shown, "apprentice-coins.png", ["--scene", Scene, "--data-dir", Hired(Copy(saved, "panel")), .. plan.Clicks]);

        Assert.True(street.Count(plan.Apprentice, Olive) > ScenePlaces.Area(plan.Apprentice) / 25, $"no apprentice at {plan.Apprentice}");
        Assert.True(panel.Count(plan.Card, PanelCream) > ScenePlaces.Area(plan.Card) / 2, $"no cream card at {plan.Card}");
        Assert.True(panel.Count(plan.Amount, PanelInk) > 300, $"only {panel.Count(plan.Amount, PanelInk)} pixels of the amount");
        // The counter behind the panel's dim already holds his coins: five digits where there were four.
        var before = street.Extent(plan.Counter, PanelInk);
        var after = panel.Extent(plan.Counter, c => c.R < 60 && c.G < 60);
        Assert.True(before is not null && after is not null, "no number on the counter");
        Assert.True(after.Value.Right - after.Value.Left > (before.Value.Right - before.Value.Left) * 1.15f,
            $"the counter did not grow from {before} to {after}");
    }

    /// <summary>Plays the saved game headlessly: a click on the apprentice, then the frames to look at and where.</summary>
    private Plan Play(string saved)
    {
        using var sim = new HeadlessHost(Copy(saved, "sim"), textShaper: new GameTextShaper());
        sim.SetScreenSize(Width, Height);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(sim.Host);
        Hire(sim.Host.Settings, sim.Clock.UtcNow);
        sim.Host.Scenes.LoadSceneNow(Scene);
        sim.Step(Settled);
        var host = sim.Host;
        var button = host.Scenes.FindComponent<ShagerdInteractionButton>()!;
        Assert.True(button.sceneObject.activeInHierarchy, "the hired apprentice is not in the street");
        Assert.Equal(20000, Velm_NewShagerdManager.Instance!.CurrentShagerd.CollectedCoins);
        var clicks = new List<string>();
        ScenePlaces.Click(sim, clicks, sim.WorldToScreen(button.transform.position + new Vector3(0, 1.2f, 0)));
        Assert.True(button.isMoving, "the click did not reach him");
        var coins = Game.Flow.NewGameManager.Instance!.shagerdCollectedCoinsPanel!;
        var walking = -1;
        var apprentice = default(RectF);
        for (var i = 0; i < 600 && !coins.activeInHierarchy; i++)
        {
            if (walking < 0 && MathF.Abs(Amir(host).X - button.transform.position.X) < button.stopDistance + 0.6f)
            {
                walking = ScenePlaces.FrameOf(host);
                var at = button.transform.position;
                apprentice = WorldRect(host, at + new Vector3(-0.35f, 0.2f, 0), at + new Vector3(0.35f, 1.6f, 0));
            }
            sim.Step();
        }
        Assert.True(coins.activeInHierarchy, "the panel did not open");
        Assert.True(walking > 0, "Amir was never near him");
        sim.Step(20);
        Assert.Equal(Coins + 20000, NewCoinManager.Instance!.CurrentCoins);
        return new Plan(walking, ScenePlaces.FrameOf(host), clicks, apprentice,
            Screen(host, "PurchaseUI/ApprenticeCoins/Card/Body"), Screen(host, "PurchaseUI/ApprenticeCoins/Card/Amount/Text"),
            Screen(host, "GameplayUI/Coins/Text"));
    }

    private static Vector3 Amir(GameHost host) => Game.Dialogue.NewDialogueManager.Instance!.player!.transform.position;

    /// <summary>A game saved on the post office step, Teymoor following.</summary>
    private string SavedGame()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Folder, "save")).FullName;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), DevLog.Silent);
        store.SetInt(SaveKeys.StoryStep.Name, 6);
        store.SetString(SaveKeys.Followers.Name, "Teymoor");
        store.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        store.SetInt(SaveKeys.Coins.Name, Coins);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.Save();
        return dir;
    }

    /// <summary>The saved game of that folder with a normal apprentice hired ten hours before now, by the computer's clock.</summary>
    private static string Hired(string dir)
    {
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), DevLog.Silent);
        Hire(store, DateTime.UtcNow);
        store.Save();
        return dir;
    }

    private static void Hire(SettingsStore store, DateTime utcNow)
    {
        var hired = utcNow.AddHours(-10);
        store.SetString(SaveKeys.ApprenticeKind.Name, nameof(ShagerdType.Normal));
        store.SetString(SaveKeys.ApprenticeSince.Name, ClockText.Format(hired.ToLocalTime()));
        store.SetString(SaveKeys.ApprenticeSinceUtc.Name, ClockText.FormatUtc(hired));
    }

    /// <summary>Each run on its own copy of the save: a run's collection is saved, and the next must find him full again.</summary>
    private string Copy(string saved, string name)
    {
        var copy = Directory.CreateDirectory(Path.Combine(Folder, name)).FullName;
        File.Copy(Path.Combine(saved, "settings.json"), Path.Combine(copy, "settings.json"));
        return copy;
    }

    private static RectF Screen(GameHost host, string path) => ScenePlaces.ToScreen(ScenePlaces.Canvas(host, path), Width, Height);

    private static RectF WorldRect(GameHost host, Vector3 a, Vector3 b) => ScenePlaces.WorldRect(host, a, b, Width, Height);
}
