using System.Globalization;
using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using Platform.Ui;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The splash, the intro's views and a memory in the real window. The intro is played headlessly from a
/// first launch with the same taps, frame for frame, to find the moments to look at; the window then runs
/// up to each moment without drawing and draws it. With AMIR_SHOTS set to a folder the pictures are kept
/// there.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class FlowWindowTests() : GameplayWindowTest("amir-flow-window-")
{
    private const int Settled = 200;
    private static readonly Vector2 DialogueTap = new(640, 150);

    private static bool Cream(RlColor c) => c.R > 225 && c.G > 210 && c.B > 180;

    private static bool Teal(RlColor c) => c.G > c.R + 25 && c.B > c.R + 25 && c.G > 60;

    private static bool DarkRed(RlColor c) => c.R > c.G + 25 && c.R > c.B + 15;

    private static bool Black(RlColor c) => c.R < 12 && c.G < 12 && c.B < 12;

    private static bool Indigo(RlColor c) => c.B > c.R + 15 && c.B > c.G + 15;

    private static bool Grass(RlColor c) => c.G > c.R + 20 && c.G > c.B + 25;

    [Fact]
    public void TheSplashShowsTheTownAtDuskAndTheTitleInPersian()
    {
        var title = CanvasToScreen(new RectF((1920 - 760) / 2f, 1080 - 70 - 470, 760, 470));

        var shot = Shot("splash", 40);

        var sky = shot.Mean(new RectF(0, 0, Width, 30));
        Assert.True(sky.B > sky.G + 20 && sky.R > sky.G, $"the top is not the dusk sky: {sky}");
        Assert.True(shot.Count(title, Cream) > 6000, $"only {shot.Count(title, Cream)} pixels of the title's strokes");
        Assert.True(shot.DistinctColors() > 3000, "a flat picture");
    }

    [Fact]
    public void TheIntroShowsTheNightRoadWithBothCarsThePlaceBetweenLifeAndDeathAndTheWeekThatPasses()
    {
        var clicks = new List<string>();
        var (crash, cars, zirvan, card, text) = Play(FirstLaunch(), clicks, sim =>
        {
            var runner = NewDialogueManager.Instance!;
            // The crash wakes with its view, when the intro first shows the road.
            TapUntil(sim, clicks, () => NewDialogueIntroStarter.Instance?.isPlaying == true);
            var starter = NewDialogueIntroStarter.Instance!;
            var view = sim.Host.Drawing.MainCamera!;
            // Well into the picture, before it goes black.
            while (view.WorldToViewportPoint(starter.enemyCar!.position).X < 0.18f)
            {
                sim.Step();
            }
            Assert.False(starter.blackScreen!.sceneObject.activeSelf);
            var crashAt = ScenePlaces.FrameOf(sim.Host);
            var bodies = (Amir: CarBody(sim.Host, "Backgrounds/Crash/AmirCar"), Other: CarBody(sim.Host, "Backgrounds/Crash/OtherCar"));
            while (runner.currentDialogue?.id != "bg-zirvan")
            {
                sim.Step();
            }
            TypedOut(sim);
            var zirvanAt = ScenePlaces.FrameOf(sim.Host);
            TapUntil(sim, clicks, () => ScreenFadeController.Instance!.timeSkipText!.sceneObject.activeSelf);
            sim.Step(20);
            return (crashAt, bodies, zirvanAt, ScenePlaces.FrameOf(sim.Host), Screen(sim.Host, ScreenFadeController.Instance!.timeSkipText!.sceneObject));
        });

        var road = Shot("crash", crash, ["--scene", Scene, "--data-dir", FirstLaunch(), .. clicks]);
        Assert.True(road.Count(cars.Amir, Teal) > ScenePlaces.Area(cars.Amir) / 3, $"Amir's car is not at {cars.Amir}");
        Assert.True(road.Count(cars.Other, DarkRed) > ScenePlaces.Area(cars.Other) / 4, $"the other car is not at {cars.Other}");
        Assert.True(road.Count(new RectF(0, 0, Width, 200), Indigo) > Width * 150, "no night sky over the road");

        var mist = Shot("zirvan", zirvan, ["--scene", Scene, "--data-dir", FirstLaunch(), .. clicks]);
        Assert.True(mist.Count(new RectF(0, 0, Width, 120), Indigo) > Width * 100, "no indigo sky over the mist");
        var panel = mist.Mean(new RectF(400, 560, 480, 100));
        Assert.True(panel.R > 200 && panel.G > 185, $"the dialogue panel is not open: {panel}");

        var week = Shot("week", card, ["--scene", Scene, "--data-dir", FirstLaunch(), .. clicks]);
        Assert.True(week.Count(text, Cream) > 1500, $"only {week.Count(text, Cream)} pixels of the line \"{OneWeekLaterLine}\"");
        Assert.True(week.Count(new RectF(0, 0, Width, text.Y - 10), Black) > Width * (text.Y - 10) * 0.98f, "the card is not on black");
    }

    [Fact]
    public void AMemoryOfTheFieldOpensFromStepThreeWithItsCrowdAndItsPitch()
    {
        var clicks = new List<string>();
        var saved = SavedGame(3, "Teymoor");
        var shown = Play(saved, clicks, sim =>
        {
            sim.Step(Settled);
            var runner = NewDialogueManager.Instance!;
            ScenePlaces.Click(sim, clicks, sim.WorldToScreen(StepInteractionButton.Instance!.transform.position));
            TapUntil(sim, clicks, () => runner.currentDialogue?.id == "bg-field");
            TypedOut(sim);
            return ScenePlaces.FrameOf(sim.Host);
        });

        var field = Shot("field", shown, ["--scene", Scene, "--data-dir", saved, .. clicks]);

        // The strip of pitch between the boards and the name plate and buttons on the panel's top edge.
        Assert.True(field.Count(new RectF(300, 428, 680, 18), Grass) > 680 * 18 / 2, "no pitch above the dialogue panel");
        var crowd = new RectF(200, 240, 880, 120);
        Assert.True(field.DistinctColors() > 3000 && field.Count(crowd, Grass) < ScenePlaces.Area(crowd) / 4, "no crowd in the stands");
        var corner = field.Mean(new RectF(0, 0, 40, 40));
        // The sky between the dome and the trees (the camera looks down during the dialogue, the darkened edges with it).
        var middle = field.Mean(new RectF(760, 40, 40, 40));
        Assert.True(corner.R + corner.G + corner.B < middle.R + middle.G + middle.B, "the memory's edges are not darkened");
    }

    private const string OneWeekLaterLine = "یک هفته بعد...";

    /// <summary>Taps the dialogue whenever it takes a tap, until the condition holds.</summary>
    private static void TapUntil(HeadlessHost sim, List<string> clicks, Func<bool> done)
    {
        var runner = NewDialogueManager.Instance!;
        var limit = sim.Host.Time.time + 240;
        while (!done())
        {
            Assert.True(sim.Host.Time.time < limit, "the intro did not get there");
            if (runner.currentDialogue is not null && !runner.ignoreInput && !runner.IsBlocked && !runner.isTyping)
            {
                ScenePlaces.Click(sim, clicks, DialogueTap);
            }
            else
            {
                sim.Step();
            }
        }
    }

    /// <summary>Past the opening of the dialogue just started, until its first line is typed out.</summary>
    private static void TypedOut(HeadlessHost sim)
    {
        sim.StepSeconds(0.4f);
        while (NewDialogueManager.Instance!.isTyping)
        {
            sim.Step();
        }
    }

    /// <summary>A data folder for a first launch: empty.</summary>
    private string FirstLaunch() => Directory.CreateDirectory(Path.Combine(Folder, "first-" + Guid.NewGuid().ToString("N"))).FullName;

    private string SavedGame(int step, string followers)
    {
        var dir = FirstLaunch();
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), DevLog.Silent);
        store.SetInt(SaveKeys.StoryStep.Name, step);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.SetString(SaveKeys.Followers.Name, followers);
        store.Save();
        return dir;
    }

    /// <summary>Plays from the data folder headlessly, as the window will from a copy of it.</summary>
    private static T Play<T>(string data, List<string> clicks, Func<HeadlessHost, T> play)
    {
        clicks.Clear();
        var copy = Directory.CreateTempSubdirectory("amir-flow-sim-").FullName;
        foreach (var file in Directory.GetFiles(data))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }
        try
        {
            using var sim = new HeadlessHost(copy, textShaper: new GameTextShaper());
            sim.SetScreenSize(Width, Height);
            GameContent.Loader(Bench.WindowSession.ContentDir).Load(sim.Host);
            sim.Host.Scenes.LoadSceneNow(Scene);
            return play(sim);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>The picture after that many frames, run without drawing up to the last few; kept in AMIR_SHOTS when set.</summary>
    private static Screenshot Shot(string name, int frames, params string[] args)
    {
        var keep = Environment.GetEnvironmentVariable("AMIR_SHOTS");
        var file = Path.Combine(string.IsNullOrEmpty(keep) ? Path.GetTempPath() : keep, $"flow-{name}-{Guid.NewGuid():N}.png");
        var fastForward = Math.Max(0, frames - 3).ToString(CultureInfo.InvariantCulture);
        try
        {
            var run = GameRun.Start([.. args, "--fast-forward", fastForward, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", file]);
            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            return Screenshot.Load(file);
        }
        finally
        {
            if (string.IsNullOrEmpty(keep))
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>The window pixels of a car's body around the middle of its object, a little inside its outline.</summary>
    private static RectF CarBody(GameHost host, string path)
    {
        var car = host.Scenes.Find(path)!.transform.position;
        var camera = host.Drawing.MainCamera!;
        var p = camera.WorldToViewportPoint(car + new Vector3(-0.9f, 0.45f, 0));
        var q = camera.WorldToViewportPoint(car + new Vector3(0.9f, 0.7f, 0));
        return new RectF(p.X * Width, (1f - q.Y) * Height, (q.X - p.X) * Width, (q.Y - p.Y) * Height);
    }

    private static RectF Screen(GameHost host, Platform.Scenes.SceneObject obj) => CanvasToScreen(obj.GetComponent<UiRect>()!.CanvasRect);

    private static RectF CanvasToScreen(RectF canvas) => ScenePlaces.ToScreen(canvas, Width, Height);
}
