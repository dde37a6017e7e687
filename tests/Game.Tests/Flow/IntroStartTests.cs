/*
 * Starts the gameplay scene with different saved intro marks and checks which camera, interface
 * and log lines come out. The FlowFixture constructor writes the settings, builds the scene and
 * steps one frame, so a test can read the result of the start straight after it. The stage tests
 * add an IntroFlowManager with four plain camera objects through the IntroFlow helper. What was
 * saved is checked by opening a second SettingsStore on the same file, which tells a write to disk
 * from a value held only in memory.
 */
using Game.Flow;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Tests.Flow;

/// <summary>The gameplay scene's start: the intro on a first launch (or whenever it is not marked played), the street otherwise.</summary>
public class IntroStartTests
{
    [Fact]
    public void AfterTheIntroTheStreetIsSetUpAtOnceAndTheCrashIsPutAway()
    {
        using var f = new FlowFixture(setup: c =>
        {
            // Set before the controller's holder is activated, so it begins with a request for
            // Field; the checks below show that the street wins over it.
            c.startInBackground = true;
            c.startBackgroundID = "Field";
        });

        Assert.False(f.CrashRoot.activeSelf);
        Assert.Same(f.GameplayCamera, f.Seen);
        Assert.False(f.Field.cam!.sceneObject.activeSelf);
        Assert.True(f.UiRoot.activeSelf);
        Assert.False(f.IntroImage.sceneObject.activeSelf);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "Gameplay Loaded"));
        Assert.False(f.Headless.Log.Has(LogLevel.Info, "Start Intro ! "));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AnyOtherMarkPlaysTheIntroFromItsFirstView(int mark)
    {
        // The intro opens "Crash": here the still view under that name.
        using var f = new FlowFixture(setup: c => c.cameras.Add(new BackgroundCamera { id = "Crash", cam = c.cameras[2].cam }), introFinished: mark);

        Assert.True(f.Headless.Log.Has(LogLevel.Info, "Start Intro ! "));
        Assert.True(f.CrashRoot.activeSelf);
        Assert.True(f.IntroImage.sceneObject.activeSelf);
        // The new view takes over about two seconds after the start, so the camera is checked only
        // after 2.1 s, while the intro image is up from the first frame.
        f.Headless.StepSeconds(2.1f);
        Assert.Same(f.Still.cam, f.Seen);
        Assert.False(f.UiRoot.activeSelf);
    }

    [Fact]
    public void TheIntroMarkedPlayedIsSavedAtOnce()
    {
        // The mark starts at 0, so the 1 read from the file below can only come from the call.
        using var f = new FlowFixture(introFinished: 0);

        f.Progress.Game.MarkIntroFinished();

        Assert.Equal(1, new SettingsStore(f.Host.Settings.FilePath, DevLog.Silent).GetInt(SaveKeys.IntroFinished.Name));
    }

    [Theory]
    [InlineData("Crash", "crash")]
    [InlineData("Zirvan", "zirvan")]
    [InlineData("Hospital", "hospital")]
    [InlineData("Gameplay", "gameplay")]
    [InlineData("crash", null)]
    [InlineData("Menu", null)]
    public void AStageShowsItsOwnCameraOnlyAndAnyOtherNameShowsNone(string stage, string? shown)
    {
        using var f = new FlowFixture();
        var (flow, cameras) = IntroFlow(f);

        flow.SwitchStage(stage);

        foreach (var (name, camera) in cameras)
        {
            // A null shown equals no name, so all four cameras must then be off. "crash" in lower
            // case is such a case: stage names are matched by case.
            Assert.Equal(name == shown, camera.activeSelf);
        }
    }

    [Fact]
    public void TheIntroFlowStartsOnTheSavedStageAndCrashWhenNoneIsSaved()
    {
        using var f = new FlowFixture();
        var (flow, cameras) = IntroFlow(f);
        // No stage has been saved yet, so by the end of this frame the flow must have fallen back
        // to Crash.
        f.Headless.Step();
        Assert.True(cameras["crash"].activeSelf);

        flow.SaveStage("Hospital");
        flow.LoadStage();

        Assert.True(cameras["hospital"].activeSelf);
        Assert.False(cameras["crash"].activeSelf);
        Assert.Equal("Hospital", new SettingsStore(f.Host.Settings.FilePath, DevLog.Silent).GetString(SaveKeys.IntroStage.Name));
    }

    [Fact]
    public void TheSequenceStarterOpensTheCrashView()
    {
        using var f = new FlowFixture();
        // The fixture has no view called Crash; this one borrows Still's camera, so seeing that
        // camera shows which id was opened.
        f.Controller.cameras.Add(new BackgroundCamera { id = "Crash", cam = f.Still.cam });

        f.Host.CreateObject("Starter").AddComponent<IntroSequenceStarter>();
        f.Headless.Step();

        Assert.True(f.IntroImage.sceneObject.activeSelf);
        f.Headless.StepSeconds(2.1f);
        Assert.Same(f.Still.cam, f.Seen);
    }

    private static (IntroFlowManager Flow, Dictionary<string, SceneObject> Cameras) IntroFlow(FlowFixture f)
    {
        var cameras = new Dictionary<string, SceneObject>();
        foreach (var name in new[] { "crash", "zirvan", "hospital", "gameplay" })
        {
            cameras[name] = f.Host.CreateObject(name + "Camera");
        }
        var holder = f.Host.CreateObject("IntroFlow");
        // Kept inactive until the four cameras are assigned, so the component does not wake up
        // without them.
        holder.SetActive(false);
        var flow = holder.AddComponent<IntroFlowManager>();
        flow.crashCamera = cameras["crash"];
        flow.zirvanCamera = cameras["zirvan"];
        flow.hospitalCamera = cameras["hospital"];
        flow.gameplayCamera = cameras["gameplay"];
        holder.SetActive(true);
        return (flow, cameras);
    }
}
