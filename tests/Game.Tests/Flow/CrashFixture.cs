/*
 * Builds a small headless scene in which a test can run the crash cutscene and read the car, the
 * wheels, the black screen and the sounds played. The constructor creates the host around the
 * recording audio device, wires the starter's fields inside one batch, then steps once, so a test
 * begins with that first step already run. The test advances time through Headless and must
 * dispose the fixture, which disposes the host.
 */
using System.Numerics;
using Game.Flow;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Flow;

/// <summary>
/// The crash cutscene under its root at x 100: the other car 10 units left of its stop at local x 0, with
/// two wheels, a crash sound of 4 s on a source of its own, and a black screen on a canvas.
/// </summary>
public sealed class CrashFixture : IDisposable
{
    public CrashFixture(bool withBlackScreen = true, bool withSound = true, float carFrom = -10f)
    {
        // Property initializers run before the constructor body, so Device already exists when it
        // is handed to the host.
        Headless = new HeadlessHost(audio: Device);
        var host = Headless.Host;
        host.Scenes.CreateScene("Test");
        host.BeginBatch();
        Root = host.CreateObject("CrashRoot");
        Root.transform.position = new Vector3(100, 0, 0);
        var car = host.CreateObject("OtherCar", Root.transform);
        // The x is local to the root: -10 here is 90 in the world, which tells the two kinds of
        // coordinate apart.
        car.transform.localPosition = new Vector3(carFrom, -1.25f, 0);
        FrontWheel = host.CreateObject("FrontWheel", car.transform).transform;
        BackWheel = host.CreateObject("BackWheel", car.transform).transform;
        var canvas = host.CreateObject("Cover", Root.transform);
        canvas.AddComponent<Canvas>();
        Black = host.CreateObject("BlackScreen", canvas.transform).AddComponent<Image>();
        Black.color = new Platform.Drawing.Color(0.05f, 0f, 0f, 0f);
        Starter = Root.AddComponent<NewDialogueIntroStarter>();
        Starter.enemyCar = car.transform;
        Starter.enemyFrontWheel = FrontWheel;
        Starter.enemyBackWheel = BackWheel;
        // Without a black screen only the starter's reference is null; the image still exists, so
        // BlackShown can be read either way.
        Starter.blackScreen = withBlackScreen ? Black : null;
        Black.sceneObject.SetActive(false);
        if (withSound)
        {
            Starter.crashSoundSource = Root.AddComponent<AudioSource>();
            Starter.crashClip = Clip;
        }
        host.EndBatch();
        Headless.Step();
    }

    public PlayRecordingDevice Device { get; } = new();
    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public SceneObject Root { get; }
    public NewDialogueIntroStarter Starter { get; }
    public Transform FrontWheel { get; }
    public Transform BackWheel { get; }
    public Image Black { get; }
    public AudioClip Clip { get; } = new() { id = "crash", length = 4f };

    public float CarX => Starter.enemyCar!.localPosition.X;

    public bool BlackShown => Black.sceneObject.activeSelf;

    public void Dispose() => Headless.Dispose();
}
