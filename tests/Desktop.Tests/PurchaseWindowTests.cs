using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Economy;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The balloon step in the real window, resumed with too few coins: the point tapped, the dialogue clicked
/// through, and the pay button clicked, which the panel refuses. The same game is played headlessly with
/// the same clicks to learn when to click and where to look.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class PurchaseWindowTests() : GameplayWindowTest("amir-purchase-test-")
{
    private const int Settled = 30;
    private const int Coins = 150;

    // The refusal's brick red.
    private static bool Brick(RlColor c) => c.R > 130 && c.R > c.G + 60 && c.R > c.B + 60;

    [Fact]
    public void ThePanelShowsTheCostAndRefusesWhatTheWalletCannotPay()
    {
        var clicks = new List<string>();
        var saved = SavedGame();
        var (frame, card, cost, refusal) = Play(saved, clicks, sim =>
        {
            sim.Step(Settled);
            var host = sim.Host;
            ScenePlaces.Click(sim, clicks, sim.WorldToScreen(StepInteractionButton.Instance!.transform.position));
            var runner = NewDialogueManager.Instance!;
            var panel = PurchasePanelManager.Instance!;
            for (var i = 0; i < 3000 && !panel.panel!.activeInHierarchy; i++)
            {
                if (runner.currentDialogue is not null && !runner.ignoreInput && !runner.IsBlocked)
                {
                    ScenePlaces.Click(sim, clicks, new Vector2(640, 600));
                }
                else
                {
                    sim.Step();
                }
            }
            Assert.True(panel.panel!.activeInHierarchy, "the panel did not open after the step's dialogue");
            sim.Step(20);
            ScenePlaces.Click(sim, clicks, Screen(host, "PurchaseUI/Panel/Card/Pay").Center);
            sim.Step(20);
            Assert.True(panel.errorText!.sceneObject.activeInHierarchy, "no refusal");
            Assert.Equal(Coins, NewCoinManager.Instance!.CurrentCoins);
            return (ScenePlaces.FrameOf(host), Screen(host, "PurchaseUI/Panel/Card/Body"), Screen(host, "PurchaseUI/Panel/Card/Price/Cost"),
                Screen(host, "PurchaseUI/Panel/Card/Refusal"));
        });

        var shot = GameRun.Keep(frame, "purchase-refused.png", ["--scene", Scene, "--data-dir", saved, .. clicks]);

        Assert.True(shot.Count(card, PanelCream) > ScenePlaces.Area(card) / 2, $"no cream card at {card}");
        Assert.True(shot.Count(cost, PanelInk) > 150, $"only {shot.Count(cost, PanelInk)} pixels of the cost");
        Assert.True(shot.Count(refusal, Brick) > 300, $"only {shot.Count(refusal, Brick)} pixels of the refusal");
    }

    /// <summary>A game saved on the balloon step, Teymoor following, the starting gift given and too few coins left.</summary>
    private string SavedGame()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Folder, "save")).FullName;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), DevLog.Silent);
        store.SetInt(SaveKeys.StoryStep.Name, 12);
        store.SetString(SaveKeys.Followers.Name, "Teymoor");
        store.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        store.SetInt(SaveKeys.Coins.Name, Coins);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.Save();
        return dir;
    }

    /// <summary>Plays the saved game headlessly, on a copy of its folder: the window starts from the same save.</summary>
    private T Play<T>(string saved, List<string> clicks, Func<HeadlessHost, T> play)
    {
        var copy = Directory.CreateDirectory(Path.Combine(Folder, "sim")).FullName;
        File.Copy(Path.Combine(saved, "settings.json"), Path.Combine(copy, "settings.json"));
        using var sim = new HeadlessHost(copy, textShaper: new GameTextShaper());
        sim.SetScreenSize(Width, Height);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(sim.Host);
        sim.Host.Scenes.LoadSceneNow(Scene);
        return play(sim);
    }

    private static RectF Screen(GameHost host, string path) => ScenePlaces.ToScreen(ScenePlaces.Canvas(host, path), Width, Height);
}
