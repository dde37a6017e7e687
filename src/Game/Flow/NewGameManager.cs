using Game.Dialogue;
using Game.Economy;
using Game.Saves;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// The gameplay scene's manager: on the first launch it opens the intro, on every later one it sets the
/// street up for play at once; then it works out what the apprentice earned. It also holds the street's
/// rain, switched by the story, and the panel of the coins the apprentice collected. The first instance is
/// kept.
/// </summary>
public sealed class NewGameManager : Component
{
    public static NewGameManager? Instance { get; private set; }

    public string firstCutsceneID = "Crash";
    public SceneObject? crashCutsceneRoot;
    public SceneObject? particleSystems;
    public AudioSource? rainSound;
    public SceneObject? shagerdCollectedCoinsPanel;
    public RtlTextLabel? collectedCoinsText;

    /// <summary>The street's rain is falling.</summary>
    public bool IsRaining => particleSystems.Exists() && particleSystems.activeSelf;

    /// <summary>
    /// Opens the intro's first background view, or the view it was left in (the menu's «ادامه» during the
    /// intro resumes there; past the crash, its cutscene is not shown again).
    /// </summary>
    public void StartIntro()
    {
        Host.Log.Info("Start Intro ! ");
        var views = BackgroundSceneController.Instance;
        if (!views.Exists())
        {
            return;
        }
        var stage = Host.Settings.Get(SaveKeys.IntroStage);
        var first = views.GetBackground(stage) is not null ? stage : firstCutsceneID;
        if (first != firstCutsceneID && crashCutsceneRoot.Exists())
        {
            crashCutsceneRoot.SetActive(false);
        }
        views.StartSequence(first);
    }

    /// <summary>The intro is under way: not yet played to its end in this game.</summary>
    public bool InIntro => Host.Settings.Get(SaveKeys.IntroFinished) != 1;

    /// <summary>The street for normal play: no view camera, the street's camera and interface, the dialogue panel from its start.</summary>
    public void StartGameplay()
    {
        var runner = NewDialogueManager.Instance;
        if (runner.Exists() && runner.panelAnimation.Exists())
        {
            runner.panelAnimation.enabled = false;
            runner.panelAnimation.enabled = true;
        }
        var backgrounds = BackgroundSceneController.Instance;
        if (backgrounds.Exists())
        {
            foreach (var view in backgrounds.cameras)
            {
                if (view?.cam.Exists() == true)
                {
                    view.cam.sceneObject.SetActive(false);
                }
            }
            if (backgrounds.gameplayCamera.Exists())
            {
                backgrounds.gameplayCamera.sceneObject.SetActive(true);
            }
            if (backgrounds.gameplayUIRoot.Exists())
            {
                backgrounds.gameplayUIRoot.SetActive(true);
            }
        }
        Host.Log.Info("Gameplay Loaded");
    }

    /// <summary>From now on every launch goes straight to play; the player's comforts remember it was seen, for a new game's skip.</summary>
    public void MarkIntroFinished()
    {
        Host.Settings.Set(SaveKeys.IntroFinished, 1);
        Host.Settings.Save();
        RememberIntroSeen();
    }

    public void StartRain()
    {
        if (particleSystems.Exists())
        {
            particleSystems.SetActive(true);
        }
        if (rainSound.Exists())
        {
            rainSound.Play();
        }
    }

    public void StopRain()
    {
        if (particleSystems.Exists())
        {
            particleSystems.SetActive(false);
        }
        if (rainSound.Exists())
        {
            rainSound.Stop();
        }
    }

    private void RememberIntroSeen()
    {
        if (Host.Preferences.Get(SaveKeys.IntroSeen) != 1)
        {
            Host.Preferences.Set(SaveKeys.IntroSeen, 1);
            Host.Preferences.Save();
        }
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
    }

    /// <summary>
    /// Only exactly 1 counts as played: any other value plays the intro again. Then what the apprentice
    /// earned while the game was closed or the player was in the menu.
    /// </summary>
    protected override void Start()
    {
        if (GameSession.Replaying && GameSession.Instance!.Replay.Memory is { } memory)
        {
            // A memory seen again from the menu: its view opens over the street of its step, as the intro's first does.
            if (crashCutsceneRoot.Exists())
            {
                crashCutsceneRoot.SetActive(false);
            }
            StartGameplay();
            if (BackgroundSceneController.Instance.Exists())
            {
                BackgroundSceneController.Instance.StartSequence(memory.view);
            }
        }
        else if (Host.Settings.Get(SaveKeys.IntroFinished) == 1)
        {
            if (crashCutsceneRoot.Exists())
            {
                crashCutsceneRoot.SetActive(false);
            }
            // Also for a game whose intro was played before its comforts kept this.
            RememberIntroSeen();
            StartGameplay();
        }
        else
        {
            StartIntro();
        }
        if (Velm_NewShagerdManager.Instance.Exists())
        {
            Velm_NewShagerdManager.Instance.LoadShagerd();
        }
    }
}
