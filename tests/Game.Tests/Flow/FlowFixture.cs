using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Flow;
using Game.Player;
using Game.Saves;
using Game.Story;
using Game.Tests.Commands;
using Game.Tests.Dialogue;
using Game.Tests.Story;
using Platform.Audio;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Flow;

/// <summary>
/// The story of <see cref="ProgressManagerFixture"/> resumed at a step, with the screen fade, the gameplay
/// interface, the memories' return points ("Amir_4" at x −19.6, "Amir_10", "Amir_18", "Amir_24") and three
/// views: "Field" (a dialogue and an intro animation), "Schoolyard" (a dialogue) and "Still" (neither),
/// each with its own camera, and the crash cutscene (the other car 10 units from its stop, a black screen) under its
/// root. The runner has its gameplay controls, a black image and a phone ring of two seconds. The game manager's start sets the street up for play when
/// the intro has been seen (the default) and opens the intro otherwise.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public FlowFixture(int step = 0, Action<BackgroundSceneController>? setup = null, bool withGameManager = true, int introFinished = 1)
    {
        Host.Settings.SetInt(SaveKeys.StoryStep.Name, step);
        Host.Settings.SetInt(SaveKeys.IntroFinished.Name, introFinished);
        Fade = new FadeFixture(Headless);
        Host.BeginBatch();
        UiRoot = Host.CreateObject("GameplayUI");
        Controls = Host.CreateObject("Controls", UiRoot.transform);
        Runner.gameplayUIRoot = Controls;
        Black = Host.CreateObject("BlackImage", Fade.Image.transform.parent).AddComponent<Image>();
        Black.color = new Platform.Drawing.Color(0f, 0f, 0f, 0f);
        Black.sceneObject.SetActive(false);
        Runner.blackImage = Black;
        Ring = Host.CreateObject("PhoneRing").AddComponent<AudioSource>();
        Ring.clip = DialogueFixture.Clip("ring", 2f);
        Runner.phoneRingSource = Ring;
        var points = Host.CreateObject("SpawnPoints");
        Point(points, "Amir_4", -19.6f);
        Point(points, "Amir_10", 28f);
        Point(points, "Amir_18", 58.5f);
        Point(points, "Amir_24", 60f);
        points.AddComponent<SpawnPointManager>();
        IntroImage = Host.CreateObject("IntroImage", Fade.Image.transform.parent).AddComponent<Image>();
        var views = Host.CreateObject("Backgrounds");
        CrashRoot = Host.CreateObject("CrashRoot", views.transform);
        Progress.Game.crashCutsceneRoot = CrashRoot;
        var car = Host.CreateObject("OtherCar", CrashRoot.transform);
        car.transform.localPosition = new Vector3(-10, 0, 0);
        Crash = CrashRoot.AddComponent<NewDialogueIntroStarter>();
        Crash.enemyCar = car.transform;
        Crash.blackScreen = Host.CreateObject("CrashBlack", Fade.Image.transform.parent).AddComponent<Image>();
        Field = View(views, "Field", 100f, withDialogue: true);
        FieldAnimator = Field.cam!.sceneObject.AddComponent<Animator>();
        Field.introAnimator = FieldAnimator;
        Schoolyard = View(views, "Schoolyard", 200f, withDialogue: true);
        Still = View(views, "Still", 300f, withDialogue: false);
        var holder = Host.CreateObject("BackgroundController");
        holder.SetActive(false);
        Controller = holder.AddComponent<BackgroundSceneController>();
        Controller.gameplayCamera = GameplayCamera;
        Controller.gameplayUIRoot = UiRoot;
        Controller.introImage = IntroImage;
        Controller.cameras = [Field, Schoolyard, Still];
        setup?.Invoke(Controller);
        holder.SetActive(true);
        if (!withGameManager)
        {
            // Its start sets the street up for play, whatever view the scene began in.
            Host.Destroy(Progress.Game.sceneObject);
        }
        Host.EndBatch();
        Progress.CreateManager();
        Headless.Step();
    }

    public ProgressManagerFixture Progress { get; } = new();
    public FadeFixture Fade { get; }
    public HeadlessHost Headless => Progress.Headless;
    public GameHost Host => Progress.Host;
    public NewDialogueManager Runner => Progress.Dialogue.Runner;
    public NewPlayerMovement Player => Progress.Dialogue.Player;
    public Camera GameplayCamera => Progress.Dialogue.CameraFollow.GetComponent<Camera>()!;
    public SceneObject UiRoot { get; }
    public Image IntroImage { get; }
    public BackgroundSceneController Controller { get; }
    public SceneObject CrashRoot { get; }
    public NewDialogueIntroStarter Crash { get; }
    public SceneObject Controls { get; }
    public Image Black { get; }
    public AudioSource Ring { get; }

    /// <summary>The dialogue runner's own fixture: open, type out, click.</summary>
    public DialogueFixture Dialogue => Progress.Dialogue;

    /// <summary>Opens a dialogue of one line per key (plus a closing line) and waits until its first line is typed out.</summary>
    public NewDialogueData Open(params string?[] keys) => CommandDialogue.Open(Dialogue, keys);

    /// <summary>Taps the typed-out current line, which runs its command.</summary>
    public void Leave()
    {
        Dialogue.FinishTyping();
        Dialogue.Click();
    }
    public BackgroundCamera Field { get; }
    public Animator FieldAnimator { get; }
    public BackgroundCamera Schoolyard { get; }
    public BackgroundCamera Still { get; }

    /// <summary>What the player sees: the highest enabled camera.</summary>
    public Camera? Seen => Host.Drawing.MainCamera;

    public void Dispose() => Progress.Dispose();

    private BackgroundCamera View(SceneObject parent, string id, float y, bool withDialogue)
    {
        var cam = Host.CreateObject(id, parent.transform);
        cam.transform.position = new Vector3(0, y, -10);
        return new BackgroundCamera
        {
            id = id,
            cam = cam.AddComponent<Camera>(),
            dialogue = withDialogue ? DialogueFixture.DialogueOf(DialogueFixture.Line("خاطره‌ی " + id)) : null,
        };
    }

    private void Point(SceneObject parent, string id, float x)
    {
        var marker = Host.CreateObject(id, parent.transform);
        marker.transform.position = new Vector3(x, -3f, 0);
        marker.AddComponent<SpawnPoint>().pointID = id;
    }
}
