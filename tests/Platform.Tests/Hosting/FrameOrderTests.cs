/*
 * Pins the order of the phases inside one host frame. Probes, a routine, a button, a scene load
 * and the recorder that stands in for input and renderer all write to one journal, and the test
 * compares that list with the expected sequence. The first frame covers start-up, a trigger, a
 * world tap and a scene load; a later one shows that a button press keeps the tap from the world.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tests.Scenes;
using Platform.Ui;

namespace Platform.Tests.Hosting;

public sealed class FrameOrderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "frame-order-" + Guid.NewGuid().ToString("N"));
    private readonly FrameRecorder _recorder = new();
    private readonly GameHost _host;
    private readonly List<string> _journal;

    public FrameOrderTests()
    {
        _host = new GameHost(new HostOptions
        {
            DataFolder = _folder,
            Input = _recorder,
            Renderer = _recorder,
            RandomSeed = 1,
            RethrowExceptions = true,
        });
        // The journal belongs to the host, so it can be fetched only once the host exists; the
        // recorder must then share that same list or its entries would be lost.
        _journal = Journal.Of(_host);
        _recorder.Journal = _journal;
    }

    public void Dispose()
    {
        _host.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void EveryPhaseRunsInItsFixedPlace()
    {
        _host.CreateObject("Camera").AddComponent<Camera>();
        var zone = _host.CreateObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        // Limits the load to one request, so the later frame's expected list has no second load
        // entry.
        var loadRequested = false;
        zone.AddComponent<Probe>().onUpdate = _ =>
        {
            if (!loadRequested)
            {
                loadRequested = true;
                _host.Scenes.LoadScene("Next", LoadMode.Additive);
            }
        };
        _host.CreateObject("Walker").AddComponent<CircleCollider2D>();
        var target = _host.CreateObject("Target");
        // Zone and Walker stay at the origin and overlap, which gives the trigger entry; Target
        // stands apart so a press can reach it alone.
        target.transform.position = new Vector3(5, 0, 0);
        target.AddComponent<BoxCollider2D>();
        target.AddComponent<Probe>();
        var canvas = _host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = _host.CreateObject("Button", canvas.transform);
        buttonObject.AddComponent<UiRect>();
        buttonObject.AddComponent<Button>().onPointerDown += () => _journal.Add("Button.down");
        _host.Scenes.Register("Next", new SceneFromCode((h, _) => Journal.Of(h).Add("load")));
        zone.StartRoutine(NoteEveryFrame());
        // World (5, 0) through a camera at the origin: x = 1920 * (5 / 17.78 + 0.5).
        _recorder.Pointer.PressPointer(new Vector2(1500, 540));
        // Drops whatever set-up noted, so the list holds this frame only.
        _journal.Clear();

        _host.RunFrame(HeadlessHost.FrameStep);

        // Zone asks for the scene during its Update, yet "load" comes after the LateUpdate
        // entries: the load waits for its own phase.
        Assert.Equal(
            [
                "poll", "Zone.Start", "Target.Start", "Zone.Trigger(Walker)", "Target.Tap",
                "Zone.Update", "Target.Update", "routine", "Zone.LateUpdate", "Target.LateUpdate", "load", "draw",
            ],
            _journal);

        // The release gets a frame of its own, so the next press counts as a new one.
        _recorder.Pointer.ReleasePointer();
        _host.RunFrame(HeadlessHost.FrameStep);
        // A press on the button, over the colliders at the origin: the control takes it, the world does not.
        _recorder.Pointer.PressPointer(new Vector2(960, 540));
        _journal.Clear();

        _host.RunFrame(HeadlessHost.FrameStep);

        Assert.Equal(
            ["poll", "Button.down", "Zone.Update", "Target.Update", "routine", "Zone.LateUpdate", "Target.LateUpdate", "draw"],
            _journal);
    }

    private IEnumerator<Wait> NoteEveryFrame()
    {
        while (true)
        {
            // Yielding before noting keeps the start of the routine out of the journal; an entry
            // marks a resume.
            yield return Wait.NextFrame;
            _journal.Add("routine");
        }
    }
}
