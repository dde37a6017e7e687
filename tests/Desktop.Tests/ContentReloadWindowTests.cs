/*
 * Runs the game in this process in a real window and changes its content while it plays. The
 * constructor copies the shipped content into a temporary data folder and writes a save at step 3,
 * so edits never reach the shipped files. The test then reloads twice through ContentReloader,
 * once with a valid change and once with a broken one, and compares the game's state and the
 * picture on screen. The window is opened before the renderer, and the host is shut down before
 * either is disposed.
 */
using System.Numerics;
using Game.Dialogue;
using Game.Flow;
using Game.Story;
using Game.Text;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Ui;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// F6 in the real window on a copy of the shipped content, at step 3 with Amir a few steps from where the
/// step puts him: a changed mission line is taken and he stays where he stood; a broken step file is
/// refused with its file and place over the game, which plays on as it was. AMIR_SHOTS keeps the picture.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class ContentReloadWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Must match the mission text in step-03.json exactly, since it is what the test searches for
    /// and replaces.
    /// </summary>
    private const string Mission = "سری به مغازه‌ی حامد سر کوچه بزن.";
    private const string NewMission = "اول سری به نانوایی بزن.";

    private readonly string _dataDir = Directory.CreateTempSubdirectory("amir-reload-window-").FullName;
    private readonly string _content;

    public ContentReloadWindowTests()
    {
        _content = Path.Combine(_dataDir, "content");
        foreach (var file in Directory.GetFiles(Bench.WindowSession.ContentDir, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_content, Path.GetRelativePath(Bench.WindowSession.ContentDir, file));
            // File.Copy does not create folders; CreateDirectory does nothing when the folder is
            // already there.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The game resumes from this save, at step 3 with the intro already behind it.
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{"ints": {"CurrentStoryStep": 3, "IntroFinished": 1}}""");
    }

    /// <summary>
    /// The content copy lies inside the data folder, so this removes both.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Matches the light pixels of the notice's words.
    /// </summary>
    private static bool Cream(RlColor c) => c.R > 235 && c.G > 220 && c.B > 190;

    [Fact]
    public void F6TakesChangedContentWhereAmirStandsAndRefusesBrokenContentOnScreen()
    {
        VirtualDisplay.Shared.UseInThisProcess();
        using var window = GameWindow.Open(Width, Height);
        using var renderer = new RaylibRenderer();
        var host = new GameHost(new HostOptions { DataFolder = _dataDir, Renderer = renderer, RandomSeed = 7, TextShaper = new GameTextShaper(), TextMeasure = Bench.WindowSession.Fonts });
        renderer.Start(host, _content, Bench.WindowSession.Fonts, null);
        GameContent.Loader(_content).Load(host);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        var reloader = new ContentReloader(host, renderer, null, _content);
        try
        {
            Step(host, 30);
            var player = NewDialogueManager.Instance!.player!;
            // Four units away from the step's own place, so a reload that put Amir back there
            // would miss the 0.01 tolerance below.
            var stood = player.transform.position.X + 4f;
            player.transform.position = player.transform.position with { X = stood };
            player.SetFacing(-1);
            Step(host, 2);
            var step = Path.Combine(_content, "story", "step-03.json");
            // Replace leaves the text as it is when the mission line is not found; the check for
            // the new mission would then fail.
            File.WriteAllText(step, File.ReadAllText(step).Replace(Mission, NewMission));

            // The reloader is called directly, without a key press.
            reloader.Reload();
            Step(host, 30);

            // Looked up again, so that the checks apply to the player the scene holds after the
            // reload.
            player = NewDialogueManager.Instance!.player!;
            Assert.Null(renderer.Notice);
            Assert.Equal(3, ProgressManager.Instance!.CurrentStepID);
            Assert.Equal(NewMission, MissionUIManager.Instance!.missionText!.text);
            Assert.Equal(stood, player.transform.position.X, 0.01f);
            Assert.True(player.transform.localScale.X < 0f, "Amir no longer faces the way he did");

            var progress = ProgressManager.Instance;
            // The file stays valid JSON but has text where a number belongs, so the refusal can
            // name the exact place, $.stepID.
            File.WriteAllText(step, File.ReadAllText(step).Replace("\"stepID\": 3", "\"stepID\": \"three\""));
            reloader.Reload();
            Step(host, 5);
            var shot = Capture(host, renderer, "reload-refused.png");

            // The same instance as before shows that the refused reload did not rebuild the
            // running game.
            Assert.Same(progress, ProgressManager.Instance);
            Assert.Equal(NewMission, MissionUIManager.Instance!.missionText!.text);
            Assert.Contains("story/step-03.json: $.stepID: ", renderer.Notice);
            // The notice is looked for in the top 80 pixels, to prove that it is drawn and not
            // only stored in the renderer.
            Assert.True(shot.Count(new RectF(0, 0, Width, 80), Cream) > 500, "no words of the refusal at the top of the window");
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static void Step(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Each frame advances by a fixed step, so the result does not depend on the machine's
            // speed.
            host.RunFrame(GameWindow.ScriptedStep);
        }
    }

    private Screenshot Capture(GameHost host, RaylibRenderer renderer, string name)
    {
        var keep = Environment.GetEnvironmentVariable(GameRun.ShotsVariable);
        // An empty variable counts as unset; the picture then goes into the data folder and is
        // deleted with it.
        var file = keep is { Length: > 0 } ? Path.Combine(Directory.CreateDirectory(keep).FullName, name) : Path.Combine(_dataDir, name);
        renderer.CaptureTo(file);
        // CaptureTo only names the file; a frame has to be run before the picture can be loaded.
        Step(host, 1);
        return Screenshot.Load(file);
    }
}
