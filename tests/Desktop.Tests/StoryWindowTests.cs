/*
 * Compares pictures of the real window with places worked out in a headless run of the same saved
 * game. Play runs a script against the simulation and returns rectangles, and frame numbers where
 * needed; GameRun.Capture then takes the window's picture at a matching frame, and the pixels
 * inside those rectangles are compared or counted. Clicks made in the simulation are collected in
 * a list that is passed on as arguments to the window's run, so both must start from equal saves
 * and get the same clicks.
 */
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
using Platform.Scenes;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The story in the real window, resumed from a saved game. Where to look is found by playing the same
/// saved game with the same clicks on a headless host, frame for frame (both run at a fixed 1/60 s).
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class StoryWindowTests() : GameplayWindowTest("amir-story-test-")
{

    // Long enough for the camera to ease from the scene's start onto the step's start point.
    private const int Settled = 200;
    /// <summary>
    /// In frames: at 60 a second, an open dialogue is clicked at most twice a second.
    /// </summary>
    private const int DialogueClickEvery = 30;
    private static readonly Vector2 DialogueClick = new(640, 600);

    // The open sky's blue, as in the street's window tests.
    private static bool Sky(RlColor c) => c.B > 180 && c.B > c.R + 60 && c.B > c.G + 10;

    /// <summary>
    /// Dark pixels, taken as lettering on the light cards; blue is left free, so dark blue counts
    /// too.
    /// </summary>
    private static bool Ink(RlColor c) => c.R < 110 && c.G < 100;

    [Fact]
    public void AResumedStepShowsItsCastAtTheirPointsAFollowerAndTheMissionPanel()
    {
        // The simulation is disposed when Play returns, so the script hands back plain rectangles
        // instead of scene objects.
        var (cast, follower, player, panel, text) = Play(SavedGame(3, "Teymoor"), [], sim =>
        {
            sim.Step(Settled);
            var host = sim.Host;
            var standing = new List<RectF>();
            foreach (var entry in ProgressManager.Instance!.CurrentStepData!.spawnCharacters)
            {
                // Only characters present from the start and given a spawn point have a known
                // place to look at; the others are passed over.
                if (entry.activeOnStart && entry.spawnPointID.Length > 0)
                {
                    standing.Add(Body(host, host.Scenes.Find(entry.spawnPointID)!.transform.position));
                }
            }
            var followers = new List<CharacterFollower>();
            host.Scenes.FindComponents(followers);
            // Several characters may carry the component, but exactly one may be following.
            var following = Assert.Single(followers, f => f.following);
            return (standing, Body(host, following.transform.position), Body(host, host.Scenes.Find("Player")!.transform.position),
                Screen(host, "GameplayUI/Mission/Panel/Body"), Screen(host, "GameplayUI/Mission/Panel/Text"));
        });
        Assert.NotEmpty(cast);

        var shot = GameRun.Capture(Settled, "--scene", Scene, "--data-dir", SavedGame(3, "Teymoor"));
        // Step 4 starts at the same place, with no one standing there, and without saved followers no Teymoor.
        var empty = GameRun.Capture(Settled, "--scene", Scene, "--data-dir", SavedGame(4));

        // The control for the comparisons below: around the player the two pictures must differ in
        // under a tenth of the pixels. Had the camera stood elsewhere, the whole background would
        // differ and an empty spawn point could pass for a person.
        Assert.True(shot.Differences(empty, player) < Area(player) / 10, "the two pictures are not of the same place");
        foreach (var body in cast)
        {
            Assert.True(shot.Differences(empty, body) > Area(body) / 3, $"no one stands at the spawn point ({body})");
        }
        Assert.True(shot.Differences(empty, follower) > Area(follower) / 4, $"the follower is not beside the player ({follower})");
        Assert.True(panel.Y < 60 && panel.Width > Width / 2, $"the mission panel is not across the top: {panel}");
        // Sky may cover less than a fiftieth of the panel, which shows that the card is drawn over
        // the street.
        Assert.True(shot.Count(panel, Sky) < Area(panel) / 50, "the mission panel shows the sky");
        var card = shot.Mean(panel);
        Assert.True(card.R > 200 && card.G > 185, $"the mission panel is not the light card: {card}");
        Assert.True(shot.Count(text, Ink) > 800, $"only {shot.Count(text, Ink)} pixels of the mission's words");
    }

    [Fact]
    public void ACharacterWalksInFromBesideTheViewWhileTheDialogueIsOpen()
    {
        var clicks = new List<string>();
        var (spawned, midWalk, maryam, dialogue) = Play(SavedGame(5, "Teymoor"), clicks, sim =>
        {
            sim.Step(Settled);
            var host = sim.Host;
            var runner = NewDialogueManager.Instance!;
            // Clicks the step's button where the camera shows it now, which is why the camera had
            // to settle first.
            Click(sim, clicks, sim.WorldToScreen(StepInteractionButton.Instance!.transform.position));
            var step = host.Content.Get<ProgressStepData>("step-5")!;
            SceneObject? walker = null;
            while ((walker = host.Scenes.Find("Characters/Maryam")) is null)
            {
                Assert.True(clicks.Count < 60, "Maryam never walked in");
                // Clicks fall only on frame numbers divisible by 30 and only while a dialogue is
                // open; on other frames the simulation moves on by a step, until the walker
                // exists.
                if (runner.currentDialogue is not null && FrameOf(host) % DialogueClickEvery == 0)
                {
                    Click(sim, clicks, DialogueClick);
                }
                else
                {
                    sim.Step();
                }
            }
            // The frame at which the walker is first found, used below for the picture without her
            // in view.
            var spawnedAt = FrameOf(host);
            var goal = host.Scenes.Find("SpawnPoints/Spawn_Maryam_Door")!.transform.position;
            var cam = host.Drawing.MainCamera!;
            // Viewport X runs from 0 at the left edge to 1 at the right, so this waits until she
            // is a tenth of the width inside. The limit of 600 frames is ten seconds of game time.
            while (cam.WorldToViewportPoint(walker.transform.position).X < 0.1f)
            {
                Assert.True(FrameOf(host) < spawnedAt + 600, "Maryam never came into view");
                sim.Step();
            }
            // A little further in, still well short of her door.
            sim.Step(10);
            // She walks towards greater X, so a gap of more than one unit proves that she is still
            // on her way.
            Assert.True(goal.X - walker.transform.position.X > 1f, "Maryam is already at her door");
            // The very dialogue object that the step starts with must still be open, or the
            // picture would not show a walk during the dialogue.
            Assert.Same(step.startDialogue, runner.currentDialogue);
            return (spawnedAt, FrameOf(host), Body(host, walker.transform.position), Screen(host, "DialogueUI/DialoguePanel/Body"));
        });

        // Both runs get the same clicks and a fresh save, and differ only in the frame captured.
        // The earlier picture serves as the background against which her figure must stand out.
        var before = GameRun.Capture(spawned, ["--scene", Scene, "--data-dir", SavedGame(5, "Teymoor"), .. clicks]);
        var shot = GameRun.Capture(midWalk, ["--scene", Scene, "--data-dir", SavedGame(5, "Teymoor"), .. clicks]);

        Assert.True(shot.Differences(before, maryam) > Area(maryam) / 3, $"no one walks in where Maryam should be ({maryam})");
        var card = shot.Mean(dialogue);
        Assert.True(card.R > 200 && card.G > 185, $"the dialogue panel is not open: {card}");
        Assert.True(shot.Count(dialogue, Ink) > 800, "the dialogue panel shows no words");
    }

    /// <summary>A data folder holding a saved game at the step, with the saved followers.</summary>
    private string SavedGame(int step, string followers = "")
    {
        // The random name gives every call its own folder, so runs on the same step do not share
        // saved files.
        var dir = Directory.CreateDirectory(Path.Combine(Folder, "save-" + Guid.NewGuid().ToString("N"))).FullName;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), DevLog.Silent);
        store.SetInt(SaveKeys.StoryStep.Name, step);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        // Without followers the key is left out of the save altogether.
        if (followers.Length > 0)
        {
            store.SetString(SaveKeys.Followers.Name, followers);
        }
        store.Save();
        return dir;
    }

    /// <summary>Plays the saved game headlessly.</summary>
    private static T Play<T>(string saved, List<string> clicks, Func<HeadlessHost, T> play)
    {
        // The list must hold the clicks of this play alone, since the caller passes all of it to
        // the window's run.
        clicks.Clear();
        using var sim = new HeadlessHost(saved, textShaper: new GameTextShaper());
        sim.SetScreenSize(Width, Height);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(sim.Host);
        sim.Host.Scenes.LoadSceneNow(Scene);
        return play(sim);
    }

    private static void Click(HeadlessHost sim, List<string> clicks, Vector2 at) => ScenePlaces.Click(sim, clicks, at);

    private static int FrameOf(GameHost host) => ScenePlaces.FrameOf(host);

    /// <summary>The window pixels of a character's middle, above its feet.</summary>
    private static RectF Body(GameHost host, Vector3 feet)
    {
        // The box spans 0.44 units across and from 0.25 to 1.0 above the feet. Viewport Y grows
        // upwards and window Y downwards, so the upper corner q gives the top edge: a q.Y of 0.75
        // lies a quarter of the height down.
        var camera = host.Drawing.MainCamera!;
        var p = camera.WorldToViewportPoint(feet + new Vector3(-0.22f, 0.25f, 0));
        var q = camera.WorldToViewportPoint(feet + new Vector3(0.22f, 1.0f, 0));
        return new RectF(p.X * Width, (1f - q.Y) * Height, (q.X - p.X) * Width, (q.Y - p.Y) * Height);
    }

    private static RectF Screen(GameHost host, string path) => ScenePlaces.ToScreen(ScenePlaces.Canvas(host, path), Width, Height);

    private static int Area(RectF r) => ScenePlaces.Area(r);
}
