using System.Numerics;
using Bench;
using Desktop;
using Game.Characters;
using Game.Story;
using Game.Tests.Story;
using Game.Text;
using Platform.Content;
using Platform.Hosting;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Pictures of the story's second half in the real window, one moment of each step, written into "story" in
/// the folder that AMIR_SHOTS names, for people to look at (nothing is compared; without the variable the
/// test is skipped, to keep the suite quick). The story is played headlessly by a player's input from a game saved
/// on step 14; the window draws only the frames that are kept.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class StoryShotsTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>The line of each dialogue whose moment is kept, and the picture's name.</summary>
    private static readonly Dictionary<string, (int Line, string Name)> Moments = new()
    {
        ["dialogue-14"] = (3, "step-14"),
        ["dialogue-15"] = (6, "step-15"),
        ["dialogue-16"] = (2, "step-16"),
        ["dialogue-17"] = (5, "step-17"),
        ["dialogue-18"] = (6, "step-18"),
        ["dialogue-19"] = (1, "step-19"),
        ["dialogue-20"] = (12, "step-20"),
        ["dialogue-21"] = (10, "step-21"),
        ["dialogue-22"] = (9, "step-22"),
        ["dialogue-23"] = (6, "step-23"),
        ["dialogue-24"] = (4, "step-24"),
        ["dialogue-25"] = (12, "step-25"),
        ["dialogue-26"] = (13, "step-26"),
        ["dialogue-27"] = (9, "step-27"),
        ["dialogue-28"] = (13, "step-28"),
        ["dialogue-29"] = (12, "step-29"),
        ["dialogue-30"] = (4, "step-30"),
        ["bg-stadium"] = (8, "step-30-stadium"),
    };

    private static string Folder => Path.Combine(Environment.GetEnvironmentVariable(GameRun.ShotsVariable)!, "story");

    [StoryShotsFact]
    public void OneMomentOfEachStepOfTheSecondHalfIsSavedAsAPicture()
    {
        VirtualDisplay.Shared.UseInThisProcess();
        Directory.CreateDirectory(Folder);
        using var window = GameWindow.Open(Width, Height, vsync: false) ?? throw new InvalidOperationException("No window could be opened.");
        using var sim = new HeadlessHost(textShaper: new GameTextShaper());
        sim.SetScreenSize(Width, Height);
        sim.Host.Settings.SetInt(ProgressManager.STEP_KEY, 14);
        sim.Host.Settings.SetString(FollowSave.KEY, "Teymoor");
        using var renderer = new RaylibRenderer();
        renderer.Start(sim.Host, ShowcaseSession.ContentDir, null, null);
        new ContentLoader(ShowcaseSession.ContentDir, typeof(Program).Assembly, typeof(GameTextShaper).Assembly).Load(sim.Host);
        sim.Host.Scenes.LoadSceneNow("Remake_Gameplay");
        sim.Step(3);

        var written = new List<string>();
        var driver = new StoryDriver(sim.Host, sim.Input, new Vector2(Width, Height), () => sim.Step())
        {
            OnLine = (dialogue, line) =>
            {
                if (Moments.TryGetValue(dialogue.id, out var moment) && moment.Line == line)
                {
                    var file = Path.Combine(Folder, moment.Name + ".png");
                    var captured = false;
                    renderer.CaptureTo(file, written => captured = written);
                    renderer.Draw(sim.Host);
                    Assert.True(captured, "the picture was not written: " + file);
                    written.Add(file);
                }
            },
        };
        while (!StoryDriver.TheEndShows() && ProgressManager.Instance!.CurrentStepData is not null)
        {
            driver.PlayStep();
        }

        foreach (var file in written)
        {
            output.WriteLine(file);
        }
        Assert.Equal(Moments.Values.Select(m => Path.Combine(Folder, m.Name + ".png")).Order(), written.Order());
    }
}
