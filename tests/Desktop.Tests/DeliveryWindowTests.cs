using System.Globalization;
using System.Numerics;
using Game.Delivery;
using Game.Economy;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The delivery step in the real window, resumed by the post office: a load fetched, one package
/// delivered (walking there with the arrow key held while its pin is out of view), and the frame where its
/// coin flies to the counter while a car passes and the way to the next house shows at the screen's edge. The same game is played headlessly with the same seed and
/// clicks to learn when to click and where to look; the seed is the first that brings a car by then.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class DeliveryWindowTests() : GameplayWindowTest("amir-delivery-test-")
{
    private const int Settled = 30;
    private const int MidFlight = 20;

    private sealed record Plan(int Seed, int Frame, List<string> Clicks, RectF Counter, RectF Icon, RectF[] Slots, RectF Circle, RectF Coin, RectF Car);

    private static bool Gold(RlColor c) => c.R > 200 && c.G > 140 && c.B < 110;

    // Any kind of parcel (a kraft box, bright flowers, a pale blue airmail letter) against the cream row and its empty slots.
    private static bool Parcel(RlColor c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 70 || (c.B > c.R + 12 && c.B > 150);

    private static bool Terracotta(RlColor c) => c.R > 160 && c.G is > 50 and < 150 && c.B < 100 && c.R > c.G + 50;

    private static bool Ink(RlColor c) => c.R < 110 && c.G < 100;

    // The road's asphalt is an even grey; a car's body is not.
    private static bool NotAsphalt(RlColor c) => Math.Abs(c.R - c.G) > 14 || Math.Abs(c.G - c.B) > 14 || c.R > 150;

    [Fact]
    public void TheDeliveryStepShowsTheCoinsThePackagesTheWayOnAFlyingCoinAndACar()
    {
        Plan? plan = null;
        for (var seed = 1; seed <= 40 && plan is null; seed++)
        {
            plan = TryPlan(seed);
        }
        Assert.NotNull(plan);

        var shot = GameRun.Keep(plan.Frame, "delivery-step.png", ["--scene", Scene, "--data-dir", SavedGame(), "--seed", plan.Seed.ToString(CultureInfo.InvariantCulture), .. plan.Clicks]);

        Assert.True(shot.Count(plan.Icon, Gold) > ScenePlaces.Area(plan.Icon) / 3, $"no coin on the counter ({plan.Icon})");
        Assert.True(shot.Count(plan.Counter, Ink) > 60, "the counter shows no number");
        for (var i = 0; i < 4; i++)
        {
            Assert.True(shot.Count(plan.Slots[i], Parcel) > ScenePlaces.Area(plan.Slots[i]) / 10, $"slot {i + 1} holds no parcel");
        }
        // Inside the slot: its edges touch the panel's terracotta frame.
        var emptied = Inset(plan.Slots[4], plan.Slots[4].Width / 8f);
        Assert.True(shot.Count(emptied, Parcel) < ScenePlaces.Area(emptied) / 20, "the delivered parcel is still in its slot");
        Assert.True(shot.Count(plan.Circle, Terracotta) > ScenePlaces.Area(plan.Circle) / 5, $"no way to the next house at the edge ({plan.Circle})");
        Assert.True(shot.Count(plan.Coin, Gold) > ScenePlaces.Area(plan.Coin) / 5, $"no flying coin at {plan.Coin}");
        Assert.True(shot.Count(plan.Car, NotAsphalt) > ScenePlaces.Area(plan.Car) / 2, $"no car on the road at {plan.Car}");
    }

    /// <summary>
    /// Plays the seed's game headlessly: the load, then a click on the marked house timed so that its coin
    /// is in the air as the first car passes; null when that house is not in view or the car is gone by then.
    /// </summary>
    private Plan? TryPlan(int seed)
    {
        var probe = new List<string>();
        int click;
        using (var sim = Start(seed))
        {
            FetchALoad(sim, probe);
            var house = DeliveryPointManager.Instance!.CurrentPoint!;
            var cam = sim.Host.Drawing.MainCamera!;
            var seen = cam.WorldToViewportPoint(house.transform.position);
            var car = Car(sim.Host);
            if (seen.X is < 0.05f or > 0.95f || car is null)
            {
                return null;
            }
            var player = Game.Dialogue.NewDialogueManager.Instance!.player!;
            var stop = house.GetStopPoint(player.transform).X;
            var walk = (int)MathF.Ceiling(MathF.Abs(stop - player.transform.position.X) / player.walkSpeed * 60f) + 3;
            var eastward = car.localScale.X < 0;
            var speed = NewCarManager.Instance!.speed * (eastward ? 1 : -1);
            var meet = (int)MathF.Round((stop - car.position.X) / speed * 60f);
            click = ScenePlaces.FrameOf(sim.Host) + meet - walk - MidFlight;
            if (meet <= 0 || click < ScenePlaces.FrameOf(sim.Host))
            {
                return null;
            }
        }

        var clicks = new List<string>();
        using var game = Start(seed);
        FetchALoad(game, clicks);
        var target = DeliveryPointManager.Instance!.CurrentPoint!;
        game.Step(click - ScenePlaces.FrameOf(game.Host));
        ScenePlaces.Click(game, clicks, game.WorldToScreen(target.transform.position));
        var coins = new List<CoinSpin>();
        for (var i = 0; i < 600 && coins.Count == 0; i++)
        {
            game.Step();
            game.Host.Scenes.FindComponents(coins);
        }
        game.Step(MidFlight);
        var host = game.Host;
        var coin = coins.Count == 1 && coins[0].sceneObject.Exists() ? coins[0].transform.position : (Vector3?)null;
        var carNow = Car(host);
        var circle = host.Scenes.Find("GameplayUI/DeliveryIndicator/LeftCircle") ?? host.Scenes.Find("GameplayUI/DeliveryIndicator/RightCircle");
        if (coin is null || carNow is null || circle is null || DeliveryManager.Instance!.CurrentPackages != 4)
        {
            return null;
        }
        var body = carNow.sceneObject.GetComponent<SpriteRenderer>()!.bounds;
        var carRect = WorldRect(host, new Vector3(body.Center.X - 1f, 0.2f + carNow.position.Y, 0), new Vector3(body.Center.X + 1f, 0.7f + carNow.position.Y, 0));
        if (carRect.X < 40 || carRect.XMax > Width - 40)
        {
            return null;
        }
        var slots = new RectF[5];
        for (var i = 0; i < 5; i++)
        {
            slots[i] = Screen(host, $"GameplayUI/Packages/Slot{i + 1}/Parcel");
        }
        return new Plan(seed, ScenePlaces.FrameOf(host), clicks, Screen(host, "GameplayUI/Coins/Text"), Screen(host, "GameplayUI/Coins/Icon"), slots,
            Screen(host, "GameplayUI/DeliveryIndicator/" + circle.name), WorldRect(host, coin.Value - new Vector3(0.12f), coin.Value + new Vector3(0.12f)), carRect);
    }

    /// <summary>
    /// Settles, clicks the post office's pin, waits for the load, then walks (an arrow key held) until the
    /// marked house is well in view; returns the frame after that.
    /// </summary>
    private static int FetchALoad(HeadlessHost sim, List<string> clicks)
    {
        sim.Step(Settled);
        var post = sim.Host.Scenes.FindComponent<PostInteractionButton>()!;
        ScenePlaces.Click(sim, clicks, sim.WorldToScreen(post.transform.position));
        for (var i = 0; i < 600 && post.isBusy; i++)
        {
            sim.Step();
        }
        Assert.Equal(5, DeliveryManager.Instance!.CurrentPackages);
        var house = DeliveryPointManager.Instance!.CurrentPoint!.transform;
        var cam = sim.Host.Drawing.MainCamera!;
        float Seen() => cam.WorldToViewportPoint(house.position).X;
        if (Seen() is < 0.2f or > 0.8f)
        {
            var key = Seen() > 0.5f ? Key.Right : Key.Left;
            var from = ScenePlaces.FrameOf(sim.Host);
            sim.PressKey(key);
            for (var i = 0; i < 3000 && Seen() is < 0.3f or > 0.7f; i++)
            {
                sim.Step();
            }
            var last = ScenePlaces.FrameOf(sim.Host) - 1;
            sim.ReleaseKey(key);
            sim.Step(30);
            clicks.Add("--press-key");
            clicks.Add(string.Create(CultureInfo.InvariantCulture, $"{key}@{from}-{last}"));
        }
        return ScenePlaces.FrameOf(sim.Host);
    }

    private HeadlessHost Start(int seed)
    {
        var sim = new HeadlessHost(SavedGame(), seed, textShaper: new GameTextShaper());
        sim.SetScreenSize(Width, Height);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(sim.Host);
        sim.Host.Scenes.LoadSceneNow(Scene);
        return sim;
    }

    /// <summary>A new data folder with a game saved on the delivery step, its starting gift given.</summary>
    private string SavedGame()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Folder, "save-" + Guid.NewGuid().ToString("N"))).FullName;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), DevLog.Silent);
        store.SetInt(SaveKeys.StoryStep.Name, 1);
        store.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        store.SetInt(SaveKeys.Coins.Name, 1000);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.Save();
        return dir;
    }

    private static Transform? Car(GameHost host)
    {
        var wheels = new List<CarWheel>();
        host.Scenes.FindComponents(wheels);
        return wheels.Count > 0 ? wheels[0].transform.parent : null;
    }

    private static RectF Screen(GameHost host, string path) => ScenePlaces.ToScreen(ScenePlaces.Canvas(host, path), Width, Height);

    private static RectF WorldRect(GameHost host, Vector3 a, Vector3 b) => ScenePlaces.WorldRect(host, a, b, Width, Height);

    private static RectF Inset(RectF r, float by) => new(r.X + by, r.Y + by, r.Width - 2f * by, r.Height - 2f * by);
}
