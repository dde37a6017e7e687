using System.Numerics;
using Game.Dialogue;
using Game.Player;
using Platform.Audio;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Text;
using Platform.Ui;

namespace Game.Tests.Dialogue;

/// <summary>
/// A dialogue runner wired as in the gameplay scene: the panel (inactive until a dialogue opens) with
/// its label, portrait slots and show animation, a voice source, the follow camera, the player and
/// portraits for Amir and Maryam (Maryam has no happy face). Nobody else speaks with a portrait.
/// </summary>
public sealed class DialogueFixture : IDisposable
{
    public static readonly Art AmirIdle = new() { id = "amir_idle" };
    public static readonly Art AmirHappy = new() { id = "amir_happy" };
    public static readonly Art AmirAngry = new() { id = "amir_angry" };
    public static readonly Art AmirSad = new() { id = "amir_sad" };
    public static readonly Art MaryamIdle = new() { id = "maryam_idle" };

    /// <param name="dataFolder">A folder of the test's, kept after it (two fixtures in turn are two launches); else a fresh one.</param>
    /// <param name="audio">The audio device; the silent one when none.</param>
    /// <param name="measure">The text measure labels are laid out with; none lays them out.</param>
    /// <param name="shaper">The text shaper; none lays text out as it is written.</param>
    public DialogueFixture(string? dataFolder = null, IAudioDevice? audio = null, ITextMeasure? measure = null, ITextShaper? shaper = null,
        string systemLanguage = "")
    {
        Headless = new HeadlessHost(dataFolder, audio: audio, textMeasure: measure, textShaper: shaper, systemLanguage: systemLanguage);
        var host = Headless.Host;
        host.Scenes.CreateScene("Test");
        host.BeginBatch();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = host.CreateObject("Panel", canvas.transform);
        Panel = panel;
        PanelRect = panel.AddComponent<UiRect>();
        PanelRect.anchoredPosition = new Vector2(0, 200);
        PanelAnimator = panel.AddComponent<Animator>();
        PanelGroup = panel.AddComponent<UiGroupAlpha>();
        PanelShow = panel.AddComponent<PanelShowAnimation>();
        Text = host.CreateObject("Text", panel.transform).AddComponent<RtlTextLabel>();
        LeftPortrait = host.CreateObject("LeftPortrait", panel.transform).AddComponent<Image>();
        RightPortrait = host.CreateObject("RightPortrait", panel.transform).AddComponent<Image>();
        panel.SetActive(false);

        Voice = host.CreateObject("Voice").AddComponent<AudioSource>();

        var playerObject = host.CreateObject("Player");
        Player = playerObject.AddComponent<NewPlayerMovement>();
        Player.leftLimit = -50;
        Player.rightLimit = 50;

        var cameraObject = host.CreateObject("Camera");
        cameraObject.AddComponent<Camera>();
        CameraFollow = cameraObject.AddComponent<NewCameraFollow>();
        CameraFollow.target = playerObject.transform;
        CameraFollow.leftLimit = -50;
        CameraFollow.rightLimit = 50;

        var runnerObject = host.CreateObject("DialogueManager");
        Runner = runnerObject.AddComponent<NewDialogueManager>();
        runnerObject.AddComponent<DialogueKeyboardTap>();
        Runner.panel = panel;
        Runner.panelAnimation = PanelAnimator;
        Runner.dialogueText = Text;
        Runner.leftPortrait = LeftPortrait;
        Runner.rightPortrait = RightPortrait;
        Runner.voiceSource = Voice;
        Runner.cameraController = CameraFollow;
        Runner.player = Player;
        Runner.portraitDB = new DialoguePortraitDatabase
        {
            characters =
            [
                new DialogueCharacterPortrait { speaker = NewDialogueSpeaker.Amir, idle = AmirIdle, happy = AmirHappy, angry = AmirAngry, sad = AmirSad },
                new DialogueCharacterPortrait { speaker = NewDialogueSpeaker.Maryam, idle = MaryamIdle },
            ],
        };
        host.EndBatch();
        Headless.Step();
    }

    public HeadlessHost Headless { get; }
    public NewDialogueManager Runner { get; }
    public SceneObject Panel { get; }
    public UiRect PanelRect { get; }
    public Animator PanelAnimator { get; }
    public UiGroupAlpha PanelGroup { get; }
    public PanelShowAnimation PanelShow { get; }
    public RtlTextLabel Text { get; }
    public Image LeftPortrait { get; }
    public Image RightPortrait { get; }
    public AudioSource Voice { get; }
    public NewPlayerMovement Player { get; }
    public NewCameraFollow CameraFollow { get; }

    public bool Shown => PanelAnimator.GetBool("Show");

    public static NewDialogueLine Line(string text, AudioClip? voice = null) => new() { text = text, voiceClip = voice };

    public static NewDialogueData DialogueOf(params NewDialogueLine[] lines) => new() { id = "test_dialogue", lines = [.. lines] };

    public static AudioClip Clip(string id, float seconds) => new() { id = id, length = seconds };

    /// <summary>Opens the dialogue and waits past the start's input block, with the first line typing.</summary>
    public void Open(NewDialogueData dialogue)
    {
        Runner.StartDialogue(dialogue);
        Headless.StepSeconds(0.55f);
    }

    /// <summary>A left click anywhere, seen by the frame this steps.</summary>
    public void Click()
    {
        Headless.PressAtScreen(new Vector2(960, 540));
        Headless.Step();
        Headless.ReleasePointer();
    }

    public void PressKey(Key key)
    {
        Headless.PressKey(key);
        Headless.Step();
        Headless.ReleaseKey(key);
    }

    /// <summary>Steps frames until the current line is typed out.</summary>
    public void FinishTyping()
    {
        for (var i = 0; i < 6000 && Runner.isTyping; i++)
        {
            Headless.Step();
        }
        Assert.False(Runner.isTyping);
    }

    /// <summary>Runs frames of one millisecond while the condition holds; returns the game time it took.</summary>
    public double RunFinelyWhile(Func<bool> condition, double limit = 20)
    {
        var start = Headless.Host.Time.TimePrecise;
        while (condition())
        {
            Assert.True(Headless.Host.Time.TimePrecise - start < limit, "condition still holds after the time limit");
            Headless.Host.RunFrame(0.001f);
        }
        return Headless.Host.Time.TimePrecise - start;
    }

    public List<AudioSource> RunnerSources()
    {
        var sources = new List<AudioSource>();
        Runner.sceneObject.GetComponents(sources);
        return sources;
    }

    public void Dispose() => Headless.Dispose();
}
