using System.Numerics;
using Game.Characters;
using Game.Delivery;
using Game.Dialogue;
using Game.Extras;
using Game.Saves;
using Game.Story;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// Switches the picture between the street and the background views (memories and other places), each
/// seen through a camera of its own, always behind a fade to black (a memory's through its own warm light). A view hides the gameplay's on-screen
/// interface and may play its own dialogue; the way back puts the player at a named point and lets the
/// story carry on with the current step. The latest instance wins.
/// </summary>
public sealed class BackgroundSceneController : Component
{
    private const float FirstViewFade = 2f;
    private const float ReturnClearTime = 0.5f;
    private const float DialogueStartWait = 0.1f;

    // The view eases to its dialogue framing as fast as the street's camera does, and keeps this much air
    // between the speakers' feet and what stands on the panel.
    private const float FramingSpeed = 5f;
    private const float FeetClearance = 0.1f;

    public static BackgroundSceneController? Instance { get; private set; }

    public Image? introImage;
    public Camera? gameplayCamera;
    public SceneObject? gameplayUIRoot;
    public List<BackgroundCamera> cameras = [];
    public Camera? currentCamera;
    public bool startInBackground;
    public string startBackgroundID = "";
    public BackgroundCamera? currentBG;

    /// <summary>Ends the open dialogue, shows the view behind a fade and starts its dialogue, if it has one.</summary>
    public IEnumerator<Wait> SwitchTo(string id, float fadeTime)
    {
        Host.Log.Info("SWITCH BG!!!");
        // Also when no dialogue is open: a command that ended its own dialogue has its listeners told again.
        var runner = NewDialogueManager.Instance;
        if (runner.Exists())
        {
            runner.EndDialogue();
        }
        // A memory seen again ends where the story would leave it for another view.
        if (GameSession.Replaying && GameSession.Instance!.Replay.Memory is not null && currentBG is not null)
        {
            GameSession.Instance.Replay.Finish();
            yield break;
        }
        var view = GetBackground(id);
        // Into a memory, or out of one into another view, through the memory's light.
        ScreenFadeController.Through(view?.memory == true || InMemory);
        yield return ScreenFadeController.ToBlack(this, fadeTime);
        SetShown(introImage, false);
        HideCurrentCamera();
        if (view is null)
        {
            ScreenFadeController.Through(false);
            yield return BackToTheStreet(id, fadeTime);
            yield break;
        }
        Show(view);
        yield return ScreenFadeController.ToClear(this, fadeTime);
        ScreenFadeController.Through(false);
        if (view.dialogue is null)
        {
            yield break;
        }
        yield return Wait.ForSeconds(view.dialogueDelay);
        if (view.introAnimator.Exists())
        {
            view.introAnimator.SetBool(view.introBoolName, true);
            yield return Wait.ForSeconds(view.introWaitTime);
        }
        yield return Wait.ForSeconds(fadeTime);
        yield return Wait.ForSeconds(DialogueStartWait);
        runner = NewDialogueManager.Instance;
        if (runner.Exists())
        {
            runner.StartDialogue(view.dialogue);
        }
        var progress = ProgressManager.Instance;
        if (progress.Exists() && progress.CurrentStepID == StorySteps.FirstRainy)
        {
            Host.Log.Info("SwitchTo Rainy !");
            if (NewGameManager.Instance.Exists())
            {
                NewGameManager.Instance.StartRain();
            }
        }
    }

    /// <summary>Back to the street behind a fade: the player at the point (when it names one), then the current step opens again.</summary>
    public IEnumerator<Wait> ReturnGameplay(float fadeTime, string playerPointID, bool faceRight)
    {
        // Also when no dialogue is open: after the time skip, which ended its own, the listeners are told again.
        var runner = NewDialogueManager.Instance;
        if (runner.Exists())
        {
            runner.EndDialogue();
        }
        ScreenFadeController.Through(InMemory);
        yield return ScreenFadeController.ToBlack(this, fadeTime);
        HideCurrentCamera();
        // Shown before the player moves: its follow snaps to his old place, then eases to the new one.
        ShowGameplayCamera();
        PlacePlayer(playerPointID, faceRight);
        if (ScreenFadeController.Instance.Exists())
        {
            ScreenFadeController.Instance.HideTimeSkipLine();
        }
        EnterGameplayMode();
        // Always this quick, whatever the fade out took.
        yield return ScreenFadeController.ToClear(this, ReturnClearTime);
        ScreenFadeController.Through(false);
        var progress = ProgressManager.Instance;
        if (progress.Exists())
        {
            Host.Log.Info("CurrentStepID = " + progress.CurrentStepID);
            if (DeliveryPointManager.Instance.Exists())
            {
                DeliveryPointManager.Instance.RefreshCurrentPoint();
            }
            StartRoutine(progress.StartOrOpenStep());
        }
    }

    /// <summary>Shows the view behind a fade to black and leaves the screen black.</summary>
    public IEnumerator<Wait> ShowBackgroundWithFade(string backgroundID, float fadeTime)
    {
        yield return ScreenFadeController.ToBlack(this, fadeTime);
        HideCurrentCamera();
        SetShown(gameplayCamera, false);
        var view = GetBackground(backgroundID);
        if (view is null)
        {
            yield return BackToTheStreet(backgroundID, fadeTime);
            yield break;
        }
        Show(view);
    }

    /// <summary>The intro's first view: its picture stands in front of the street while the switch fades it out.</summary>
    public void StartSequence(string firstBG)
    {
        SetShown(introImage, true);
        StartRoutine(SwitchTo(firstBG, FirstViewFade));
    }

    public Camera? GetCamera(string id) => GetBackground(id)?.cam;

    /// <summary>The first view with exactly this id.</summary>
    public BackgroundCamera? GetBackground(string id)
    {
        foreach (var view in cameras)
        {
            if (view is not null && view.id == id)
            {
                return view;
            }
        }
        return null;
    }

    public void EnterBackgroundMode() => SetShown(gameplayUIRoot, false);

    /// <summary>
    /// How far down a view's camera looks while its dialogue is shown, so the speakers' feet stand just above the
    /// panel at the text size chosen (world units, 0 or less); nothing when the panel leaves them room.
    /// </summary>
    public static float DialogueLensDrop(float feet, float orthographicSize, float panelReach) =>
        MathF.Min(0f, feet - FeetClearance + orthographicSize - 2f * orthographicSize * panelReach / ViewGeometry.CanvasHeight);

    /// <summary>The view shown frames its speakers above the dialogue panel while a dialogue is up, and eases back after.</summary>
    protected override void LateUpdate()
    {
        if (currentBG?.cam is not { } cam || cam != currentCamera || !cam.isActiveAndEnabled)
        {
            return;
        }
        var runner = NewDialogueManager.Instance;
        var panel = runner.Exists() && runner.currentDialogue is not null ? runner.View : null;
        var goal = panel.Exists() ? DialogueLensDrop(currentBG.feet, cam.orthographicSize, panel.Reach) : 0f;
        var t = Math.Clamp(FramingSpeed * Host.Time.deltaTime, 0f, 1f);
        cam.lensShift = cam.lensShift with { Y = cam.lensShift.Y + (goal - cam.lensShift.Y) * t };
        if (currentBG.frame.Exists())
        {
            currentBG.frame.localPosition = new Vector3(cam.lensShift, 0f);
        }
    }

    public void EnterGameplayMode() => SetShown(gameplayUIRoot, true);

    protected override void Awake()
    {
        Instance = this;
        foreach (var view in cameras)
        {
            SetShown(view?.cam, false);
        }
        SetShown(introImage, false);
        var start = startInBackground ? GetCamera(startBackgroundID) : null;
        if (start.Exists())
        {
            SetShown(gameplayCamera, false);
            SetShown(start, true);
            currentCamera = start;
            return;
        }
        if (startInBackground)
        {
            Host.Log.Error("Background View Not Found: " + startBackgroundID);
        }
        ShowGameplayCamera();
    }

    /// <summary>
    /// A view the scene does not have: the street comes back from the black, so the story can be carried on
    /// at the interaction point instead of resting on a black screen.
    /// </summary>
    private Wait BackToTheStreet(string id, float fadeTime)
    {
        Host.Log.Error("Background View Not Found: " + id);
        ShowGameplayCamera();
        EnterGameplayMode();
        return ScreenFadeController.ToClear(this, fadeTime);
    }

    private void Show(BackgroundCamera view)
    {
        if (view.cam.Exists())
        {
            view.cam.lensShift = default;
        }
        SetShown(view.cam, true);
        currentCamera = view.cam;
        currentBG = view;
        EnterBackgroundMode();
        Unlocks.See(Host.Preferences, view.id);
        // A view of the intro is its stage: the menu's «ادامه» resumes there.
        if (NewGameManager.Instance.Exists() && NewGameManager.Instance.InIntro)
        {
            Host.Settings.Set(SaveKeys.IntroStage, view.id);
            Host.Settings.Save();
        }
    }

    /// <summary>A background view is shown, not the street.</summary>
    public bool ViewShown => currentCamera.Exists() && currentCamera != gameplayCamera;

    /// <summary>A memory is what is seen now.</summary>
    private bool InMemory => currentBG is { memory: true } && currentCamera == currentBG.cam;

    private void ShowGameplayCamera()
    {
        SetShown(gameplayCamera, true);
        currentCamera = gameplayCamera;
    }

    private void HideCurrentCamera() => SetShown(currentCamera, false);

    private void PlacePlayer(string playerPointID, bool faceRight)
    {
        if (string.IsNullOrEmpty(playerPointID) || !SpawnPointManager.Instance.Exists())
        {
            return;
        }
        var point = SpawnPointManager.Instance.GetPoint(playerPointID);
        var runner = NewDialogueManager.Instance;
        if (point is null || !runner.Exists() || !runner.player.Exists())
        {
            return;
        }
        runner.player.transform.position = point.position;
        // The locked facing is left as it was: the next walk sets it again.
        Facing.Turn(runner.player.sceneObject.transform, faceRight);
    }

    private static void SetShown(Component? part, bool shown)
    {
        if (part.Exists())
        {
            part.sceneObject.SetActive(shown);
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
