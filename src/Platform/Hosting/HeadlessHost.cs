using System.Numerics;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Input;
using Platform.Net;
using Platform.Numbers;
using Platform.Text;
using Platform.Ui;

namespace Platform.Hosting;

/// <summary>
/// The real engine without a window, for tests: fixed time step, scripted pointer and keys, a manual
/// clock, a seeded random source, a temporary data folder and a captured log. Requests go nowhere unless
/// a test gives the host a transport.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private readonly bool _ownsFolder;

    public HeadlessHost(string? dataFolder = null, int seed = 1, bool rethrowExceptions = true, IHttpTransport? http = null,
        IAudioDevice? audio = null, ITextShaper? textShaper = null, ITextMeasure? textMeasure = null, string systemLanguage = "")
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "amir-test-" + Guid.NewGuid().ToString("N"));
        Log = new MemoryLogSink();
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Input = new ScriptedInput();
        Host = new GameHost(new HostOptions
        {
            DataFolder = DataFolder,
            Input = Input,
            Clock = Clock,
            RandomSeed = seed,
            LogSinks = [Log],
            HttpTransport = http ?? new NoNetworkTransport(),
            AudioDevice = audio,
            TextShaper = textShaper,
            TextMeasure = textMeasure,
            SystemLanguage = systemLanguage,
            RethrowExceptions = rethrowExceptions,
        });
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public MemoryLogSink Log { get; }
    public ManualClock Clock { get; }
    public string DataFolder { get; }

    /// <summary>Window size the pointer positions refer to (default 1920 x 1080).</summary>
    public Vector2 ScreenSize { get; private set; } = new(1920, 1080);

    public void SetScreenSize(int width, int height)
    {
        ScreenSize = new Vector2(width, height);
        Input.SetScreenSize(width, height);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame(FrameStep);
        }
    }

    /// <summary>Steps whole frames until at least this much real time has passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Presses the pointer at a window pixel; it arrives with the next frame.</summary>
    public void PressAtScreen(Vector2 screen) => Input.PressPointer(screen);

    public void ReleasePointer() => Input.ReleasePointer();

    /// <summary>Presses at a world position through the main camera.</summary>
    public void PressAtWorld(Vector3 world) => PressAtScreen(WorldToScreen(world));

    /// <summary>Presses at a canvas position (1920 x 1080, y up).</summary>
    public void PressAtCanvas(Vector2 canvas) => PressAtScreen(CanvasToScreen(canvas));

    /// <summary>Where a canvas position (1920 x 1080, y up) is on the screen: for moving the pointer, as a drag does.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => ViewportToScreen(ViewGeometry.CanvasToViewport(canvas));

    /// <summary>Press, one frame, release, one frame.</summary>
    public void TapWorld(Vector3 world)
    {
        PressAtWorld(world);
        Step();
        ReleasePointer();
        Step();
    }

    public void TapCanvas(Vector2 canvas)
    {
        PressAtCanvas(canvas);
        Step();
        ReleasePointer();
        Step();
    }

    public void HoldButton(Button button) => button.Press();

    public void ReleaseButton(Button button) => button.Release();

    public void PressKey(Key key) => Input.PressKey(key);

    public void TurnWheel(float notches) => Input.TurnWheel(notches);

    public void ReleaseKey(Key key) => Input.ReleaseKey(key);

    public void PressPad(PadButton button) => Input.PressPad(button);

    public void ReleasePad(PadButton button) => Input.ReleasePad(button);

    public void ConnectPad(bool connected) => Input.ConnectPad(connected);

    /// <summary>Types text on the next frame, as the keyboard's text input does.</summary>
    public void Type(string text) => Input.Type(text);

    public void Seed(int seed) => Host.Random.Reseed(seed);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var camera = Host.MainCamera ?? throw new InvalidOperationException("No enabled camera to aim through.");
        var v = camera.WorldToViewportPoint(world);
        return ViewportToScreen(new Vector2(v.X, v.Y));
    }

    public void Dispose()
    {
        Host.Shutdown();
        if (_ownsFolder && Directory.Exists(DataFolder))
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A log file still open on some platforms; the temp folder is cleaned later by the OS.
            }
        }
    }

    private Vector2 ViewportToScreen(Vector2 viewport) =>
        ViewGeometry.ViewportToScreen(ViewGeometry.Letterbox((int)ScreenSize.X, (int)ScreenSize.Y), viewport);
}
