using System.Globalization;
using Game.Delivery;
using Game.Economy;
using Game.Player;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The delivery step in the real window with the keyboard alone (and the pin's cap once a pad walked there): walking with the arrows until a pin's key
/// cap shows beside it, then E, from the post office to the fifth house. The same game is played headlessly
/// with the same seed to learn when each key goes down; the window then gets only those keys.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class KeyboardWindowTests() : GameplayWindowTest("amir-keyboard-test-")
{
    private const int Seed = 7;
    private const int Settled = 30;

    // The key cap's teal rim and its cream face.
    private static bool CapTeal(RlColor c) => c.R < 60 && c.G is > 120 and < 180 && c.B is > 115 and < 175;

    private static bool CapFace(RlColor c) => c.R > 220 && c.G > 205 && c.B > 170 && c.R > c.B + 15;

    /// <summary>Walked there with the keys, the cap of the story's marker; with a pad, the pad's south button.</summary>
    [Theory]
    [InlineData(false, "story_key_hint", "delivery-key-cap.png")]
    [InlineData(true, "pad_cap_south", "pad-hints.png")]
    public void APostOfficeInReachShowsTheCapOfWhatWalkedThereBesideItsPin(bool pad, string art, string picture)
    {
        var keys = new List<string>();
        RectF cap;
        int frame;
        using (var sim = Start())
        {
            sim.ConnectPad(pad);
            sim.Step(Settled);
            var post = sim.Host.Scenes.FindComponent<PostInteractionButton>()!.GetComponent<KeyTap>()!;
            WalkUntilTheCapShows(sim, post, keys, pad);
            sim.Step(10);
            Assert.Equal(art, post.hint!.art?.id);
            frame = ScenePlaces.FrameOf(sim.Host);
            cap = ScenePlaces.WorldRect(sim.Host, post.hint.transform.position - new System.Numerics.Vector3(0.17f, 0.16f, 0),
                post.hint.transform.position + new System.Numerics.Vector3(0.17f, 0.16f, 0), Width, Height);
        }

        var shot = GameRun.Keep(frame, picture, ["--scene", Scene, "--data-dir", SavedGame(), "--seed", Seed.ToString(CultureInfo.InvariantCulture), .. keys]);

        Assert.True(shot.Count(cap, CapTeal) > ScenePlaces.Area(cap) / 10, $"no teal rim of a cap at {cap}");
        Assert.True(shot.Count(cap, CapFace) > ScenePlaces.Area(cap) / 6, $"no cap's face at {cap}");
    }

    [Fact]
    public void APadPulledOutInTheWindowPausesTheGame()
    {
        var card = ScenePlaces.Read(Scene, Width, Height, host => ScenePlaces.ToScreen(ScenePlaces.Canvas(host, "PauseUI/PausePanel/Card/Body"), Width, Height));

        var shot = GameRun.KeepOnTheStreet(60, null, "--scene", Scene, "--press-pad", "Right@5-20", "--pull-pad", "30");

        Assert.True(shot.Count(card, PanelCream) > ScenePlaces.Area(card) / 3, "no pause card after the pad was pulled out");
    }

    [Fact]
    public void TheDeliveryStepIsPlayedInTheWindowWithTheKeysAlone()
    {
        var keys = new List<string>();
        int frames;
        using (var sim = Start())
        {
            sim.Step(Settled);
            var post = sim.Host.Scenes.FindComponent<PostInteractionButton>()!.GetComponent<KeyTap>()!;
            WalkUntilTheCapShows(sim, post, keys);
            PressE(sim, keys);
            sim.StepSeconds(3f);
            for (var i = 0; i < 5; i++)
            {
                var house = DeliveryPointManager.Instance!.CurrentPoint!.GetComponent<KeyTap>()!;
                WalkUntilTheCapShows(sim, house, keys);
                PressE(sim, keys);
                sim.StepSeconds(3f);
            }
            Assert.Equal(2, ProgressManager.Instance!.CurrentStepID);
            frames = ScenePlaces.FrameOf(sim.Host);
        }

        // Only the saved step is looked at: the frames are run without being drawn.
        var dataDir = SavedGame();
        var run = GameRun.StartIn(dataDir, null, ["--scene", Scene, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fast-forward", (frames - 1).ToString(CultureInfo.InvariantCulture), .. keys]);

        Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
        var saved = new SettingsStore(Path.Combine(dataDir, "settings.json"), DevLog.Silent);
        Assert.Equal(2, saved.GetInt(SaveKeys.StoryStep.Name));
    }

    /// <summary>Holds the arrow (or the pad's d-pad) toward the pin until its cap shows, as a player reads it on the screen.</summary>
    private static void WalkUntilTheCapShows(HeadlessHost sim, KeyTap tap, List<string> keys, bool pad = false)
    {
        var player = Game.Dialogue.NewDialogueManager.Instance!.player!;
        var right = tap.transform.position.X > player.transform.position.X;
        var from = ScenePlaces.FrameOf(sim.Host);
        if (pad)
        {
            sim.PressPad(right ? PadButton.Right : PadButton.Left);
        }
        else
        {
            sim.PressKey(right ? Key.Right : Key.Left);
        }
        for (var i = 0; i < 60 * 60 && !tap.hint!.enabled; i++)
        {
            sim.Step();
        }
        var last = ScenePlaces.FrameOf(sim.Host) - 1;
        if (pad)
        {
            sim.ReleasePad(right ? PadButton.Right : PadButton.Left);
        }
        else
        {
            sim.ReleaseKey(right ? Key.Right : Key.Left);
        }
        sim.Step();
        Assert.True(tap.hint!.enabled, $"no cap beside {tap.sceneObject.name}");
        keys.Add(pad ? "--press-pad" : "--press-key");
        keys.Add(string.Create(CultureInfo.InvariantCulture, $"{(right ? "Right" : "Left")}@{from}-{last}"));
    }

    private static void PressE(HeadlessHost sim, List<string> keys)
    {
        keys.Add("--press-key");
        keys.Add(string.Create(CultureInfo.InvariantCulture, $"E@{ScenePlaces.FrameOf(sim.Host)}"));
        sim.PressKey(Key.E);
        sim.Step();
        sim.ReleaseKey(Key.E);
        sim.Step();
    }

    private HeadlessHost Start()
    {
        var sim = new HeadlessHost(SavedGame(), Seed, textShaper: new GameTextShaper());
        sim.SetScreenSize(Width, Height);
        Game.Flow.GameContent.Loader(Bench.WindowSession.ContentDir).Load(sim.Host);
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
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.Save();
        return dir;
    }
}
