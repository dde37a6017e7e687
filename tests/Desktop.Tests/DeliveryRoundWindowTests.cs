using System.Numerics;
using Autoplay;
using Game.Delivery;
using Game.Flow;
using Game.Saves;
using Game.Text;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Net;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The delivery step in the real window with the shop's bicycle and bag bought, played by the autoplayer:
/// Amir riding the bicycle on his round, and the card that marks the round's end. The same game is played
/// headlessly in this process, the autoplayer at the same seed and window size, to learn the frames.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class DeliveryRoundWindowTests() : GameplayWindowTest("amir-round-test-")
{
    private const int Seed = 3;

    // Long enough into the ride that he is on his way, not mounting at the post office.
    private const int IntoTheRide = 150;

    // The card has faded in by then.
    private const int IntoTheCard = 30;

    private static bool Turquoise(RlColor c) => c.G > 120 && c.B > 110 && c.R < 90;

    private static bool Gold(RlColor c) => c.R > 190 && c.G > 130 && c.B < 90;

    [Fact]
    public void AmirRidesTheBicycleOnHisRoundAndItsEndIsMarkedByItsCard()
    {
        var saved = SavedGame();
        var (ride, bicycle, end, card) = Play(saved);

        var riding = GameRun.Keep(ride, "delivery-bicycle.png", ["--scene", Scene, "--data-dir", Copy(saved), "--seed", "3", "--autoplay"]);
        var summary = GameRun.Keep(end, "delivery-round-summary.png", ["--scene", Scene, "--data-dir", Copy(saved), "--seed", "3", "--autoplay"]);

        Assert.True(riding.Count(bicycle, Turquoise) > 200, $"no bicycle under Amir at {bicycle}");
        Assert.True(summary.Count(card, PanelCream) > ScenePlaces.Area(card) / 3, $"no round's card at {card}");
        Assert.True(summary.Count(card, Gold) > 300, $"the card at {card} has no gold border");
        Assert.True(summary.Count(card, PanelInk) > 300, $"the card at {card} says nothing");
    }

    /// <summary>The frames of a moment of the ride and of the round's card, with where the bicycle and the card are.</summary>
    private (int Ride, RectF Bicycle, int End, RectF Card) Play(string saved)
    {
        var input = new ScriptedInput();
        input.SetScreenSize(Width, Height);
        var autoplayer = new Autoplayer(input);
        var host = new GameHost(new HostOptions
        {
            DataFolder = Copy(saved),
            Input = autoplayer,
            LogSinks = [new MemoryLogSink()],
            TextShaper = new GameTextShaper(),
            HttpTransport = new NoNetworkTransport(),
            RandomSeed = Seed,
        });
        try
        {
            autoplayer.Watch(host);
            GameContent.Loader(Bench.WindowSession.ContentDir).Load(host);
            host.Scenes.LoadSceneNow(Scene);
            var rideFrom = -1;
            (int, RectF)? ride = null;
            for (var i = 0; i < 60 * 600 && autoplayer.Outcome == AutoplayOutcome.Playing; i++)
            {
                host.RunFrame(GameWindow.ScriptedStep);
                var bike = host.Scenes.FindComponent<BicycleRide>()!;
                rideFrom = bike.Riding ? (rideFrom < 0 ? ScenePlaces.FrameOf(host) : rideFrom) : -1;
                if (ride is null && rideFrom >= 0 && ScenePlaces.FrameOf(host) - rideFrom == IntoTheRide)
                {
                    var at = bike.transform.position;
                    ride = (ScenePlaces.FrameOf(host), ScenePlaces.WorldRect(host, at + new Vector3(-0.9f, 0f, 0f), at + new Vector3(0.9f, 1.2f, 0f), Width, Height));
                }
                var summary = DeliveryManager.Instance?.summary;
                if (ride is not null && summary is not null && summary.IsShown)
                {
                    for (var f = 0; f < IntoTheCard; f++)
                    {
                        host.RunFrame(GameWindow.ScriptedStep);
                    }
                    var card = ScenePlaces.ToScreen(ScenePlaces.Canvas(host, "GameplayUI/RoundSummary/Card/Body"), Width, Height);
                    return (ride.Value.Item1, ride.Value.Item2, ScenePlaces.FrameOf(host), card);
                }
            }
            throw new InvalidOperationException($"no ride and round's end in the game played ({autoplayer.Outcome})");
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>A game saved on the delivery step, its starting gift given, the bicycle and the bag bought.</summary>
    private string SavedGame()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Folder, "save")).FullName;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), DevLog.Silent);
        store.Set(SaveKeys.StoryStep, 1);
        store.Set(SaveKeys.FirstCoinGift, 1);
        store.Set(SaveKeys.Coins, 800);
        store.Set(SaveKeys.IntroFinished, 1);
        store.Set(SaveKeys.ShopItems, "bicycle,bag");
        store.Save();
        return dir;
    }

    /// <summary>Each run its own copy of the save, as it found it.</summary>
    private string Copy(string saved)
    {
        var copy = Directory.CreateDirectory(Path.Combine(Folder, "run-" + Guid.NewGuid().ToString("N"))).FullName;
        File.Copy(Path.Combine(saved, "settings.json"), Path.Combine(copy, "settings.json"));
        return copy;
    }
}
