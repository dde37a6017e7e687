using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Routines;
using Platform.Scenes;
using Platform.Storage;
using Platform.Tests.Scenes;
using Platform.Ui;

namespace Platform.Tests.Hosting;

public sealed class FrameOrderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "frame-order-" + Guid.NewGuid().ToString("N"));
    private readonly FrameRecorder recorder = new();
    private readonly GameHost host;
    private readonly List<string> journal;

    public FrameOrderTests()
    {
        host = new GameHost(new HostOptions
        {
            DataFolder = folder,
            Input = recorder,
            Renderer = recorder,
            RandomSeed = 1,
            RethrowExceptions = true,
        });
        journal = Journal.Of(host);
        recorder.Journal = journal;
    }

    public void Dispose()
    {
        host.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void EveryPhaseRunsInItsFixedPlace()
    {
        host.CreateObject("Camera").AddComponent<Camera>();
        var zone = host.CreateObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var loadRequested = false;
        zone.AddComponent<Probe>().onUpdate = _ =>
        {
            if (!loadRequested)
            {
                loadRequested = true;
                host.Scenes.LoadScene("Next", LoadMode.Additive);
            }
        };
        host.CreateObject("Walker").AddComponent<CircleCollider2D>();
        var target = host.CreateObject("Target");
        target.transform.position = new Vector3(5, 0, 0);
        target.AddComponent<BoxCollider2D>();
        target.AddComponent<Probe>();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = host.CreateObject("Button", canvas.transform);
        buttonObject.AddComponent<UiRect>();
        buttonObject.AddComponent<Button>().onPointerDown += () => journal.Add("Button.down");
        host.Scenes.Register("Next", new SceneFromCode((h, _) => Journal.Of(h).Add("load")));
        zone.StartRoutine(NoteEveryFrame());
        // World (5, 0) through a camera at the origin: x = 1920 * (5 / 17.78 + 0.5).
        recorder.Pointer.PressPointer(new Vector2(1500, 540));
        journal.Clear();

        host.RunFrame(HeadlessHost.FrameStep);

        Assert.Equal(
            [
                "poll", "Zone.Start", "Target.Start", "Zone.Trigger(Walker)", "Target.Tap",
                "Zone.Update", "Target.Update", "routine", "Zone.LateUpdate", "Target.LateUpdate", "load", "draw",
            ],
            journal);

        recorder.Pointer.ReleasePointer();
        host.RunFrame(HeadlessHost.FrameStep);
        // A press on the button, over the colliders at the origin: the control takes it, the world does not.
        recorder.Pointer.PressPointer(new Vector2(960, 540));
        journal.Clear();

        host.RunFrame(HeadlessHost.FrameStep);

        Assert.Equal(
            ["poll", "Button.down", "Zone.Update", "Target.Update", "routine", "Zone.LateUpdate", "Target.LateUpdate", "draw"],
            journal);
    }

    private IEnumerator<Wait> NoteEveryFrame()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            journal.Add("routine");
        }
    }
}
