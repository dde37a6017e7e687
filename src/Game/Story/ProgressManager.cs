using Game.Characters;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Game.Extras;
using Game.Flow;
using Game.Saves;
using Platform.Content;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// The centre of the story: the current step, saved in the store, and the hand-over from a step's start
/// dialogue to its payment or to the next step. The first instance is kept and lives for the whole run.
/// </summary>
public sealed class ProgressManager : Component, IContentValidator
{
    private const float DialogueDelay = 0.4f;
    private const float BlackFlashStepDelay = 1f;

    // A day card's line stands this long on the black; the new day takes this long to come up.
    private const float DayCardTime = 2.2f;
    private const float DayCardClear = 1.2f;

    public static ProgressManager? Instance { get; private set; }

    public bool debugStartStep;
    public int debugStepID;
    public bool clearFollowersOnStart;
    public ProgressDataBase? progressDatabase;

    public ProgressStepData? CurrentStepData { get; private set; }
    public int CurrentStepID { get; private set; }
    public int PreviousStepID { get; private set; }

    public event Action<int, ProgressStepData>? OnStepChanged;

    public bool dialoguePlayedForStep;
    public ProgressStepData? pendingStep;
    public List<StepSpawnPoint> stepSpawnPoints = [];

    private NewDialogueManager? _listenedRunner;
    private float _dialogueDueAt = float.NegativeInfinity;
    private NewDialogueManager? _afterPurchaseRunner;
    private bool _started;

    public void SetStep(int id)
    {
        if (id == CurrentStepID)
        {
            return;
        }
        PreviousStepID = CurrentStepID;
        CurrentStepID = id;
        // Saved before anyone hears of the change, and even when no such step exists.
        Host.Settings.Set(SaveKeys.StoryStep, id);
        Host.Settings.Save();
        LoadStepData(true);
    }

    public void GoNextStep()
    {
        if (CurrentStepData is null)
        {
            return;
        }
        // A chapter played again ends where the story would leave it, its step never changed.
        if (GameSession.Replaying && GameSession.Instance!.Replay.EndsBefore(CurrentStepData.nextStepID, progressDatabase?.endStepID))
        {
            GameSession.Instance.Replay.Finish();
            return;
        }
        SetStep(CurrentStepData.nextStepID);
        if (CurrentStepID == StorySteps.RainStops && NewGameManager.Instance.Exists())
        {
            NewGameManager.Instance.StopRain();
        }
        if (CurrentStepData is { dayCard.Length: > 0 } next)
        {
            StartRoutine(ShowDayCard(StepTexts.Of(Host, next, StepTexts.DayCard, next.dayCard)));
        }
    }

    /// <summary>A new day: a cut to black (the street changes behind it), the card's line, then the new day fades in.</summary>
    private IEnumerator<Wait> ShowDayCard(string card)
    {
        foreach (var wait in ScreenFadeController.ToBlackWithLine(this, 0f, card, DayCardTime))
        {
            yield return wait;
        }
        if (ScreenFadeController.Instance.Exists())
        {
            ScreenFadeController.Instance.HideTimeSkipLine();
        }
        yield return ScreenFadeController.ToClear(this, DayCardClear);
    }

    /// <summary>Starts the step's dialogue, or, once it has been begun, goes straight to what follows it.</summary>
    public IEnumerator<Wait> StartOrOpenStep()
    {
        var step = CurrentStepData;
        if (step is null)
        {
            yield break;
        }
        if (dialoguePlayedForStep)
        {
            // Asked again while the dialogue is about to begin (a double tap, a tap as a view's way back opens
            // the step): the opening under way stands, the step is not taken as done.
            if (Host.Time.time < _dialogueDueAt)
            {
                yield break;
            }
            HandlePostDialogue(step);
            yield break;
        }
        dialoguePlayedForStep = true;
        if (step.startDialogue is null)
        {
            HandlePostDialogue(step);
            yield break;
        }
        if (CurrentStepID == StorySteps.FirstRainy)
        {
            Host.Log.Info("StartOrOpenStep Rainy !");
            if (NewGameManager.Instance.Exists())
            {
                NewGameManager.Instance.StartRain();
            }
        }
        _dialogueDueAt = Host.Time.time + DialogueDelay;
        yield return Wait.ForSeconds(DialogueDelay);
        var runner = NewDialogueManager.Instance;
        // A step left meanwhile does not get its dialogue played over the next one.
        if (!runner.Exists() || step != CurrentStepData)
        {
            yield break;
        }
        runner.StartDialogue(step.startDialogue);
        // Added after the interaction point's listener, so the player has control back before the story moves on.
        _listenedRunner = runner;
        runner.OnDialogueFinished += OnInitialDialogueFinished;
    }

    /// <summary>
    /// Paid: the step's after-payment commands, then its after-purchase dialogue (the story goes on when it
    /// ends) or, after a black flash, the next step one second into it, or the next step at once.
    /// </summary>
    public void OnPurchaseCompleted()
    {
        var step = pendingStep;
        pendingStep = null;
        if (step is null)
        {
            Host.Log.Info("Wanna GO Next Step !");
            GoNextStep();
            return;
        }
        var black = false;
        var runner = NewDialogueManager.Instance;
        foreach (var entry in step.afterPurchaseEvents)
        {
            black |= entry == DialogueCommandParser.BackgroundBlackWord;
            if (runner.Exists())
            {
                runner.ExecuteEvent(entry);
            }
        }
        var dialogue = step.purchase?.afterPurchaseDialogue;
        if (dialogue is not null && runner.Exists())
        {
            StartRoutine(SetCloth());
            runner.StartDialogue(dialogue);
            _afterPurchaseRunner = runner;
            runner.OnDialogueFinished += OnAfterPurchaseDialogueFinished;
            return;
        }
        if (black)
        {
            StartRoutine(GoNextStepDelayed());
            return;
        }
        Host.Log.Info("Wanna GO Next Step !");
        GoNextStep();
    }

    /// <summary>Whenever the panel hides, after a payment too: the player walks and the point takes taps again; the step stays.</summary>
    public void OnPurchaseCancelled()
    {
        var runner = NewDialogueManager.Instance;
        if (runner.Exists() && runner.player.Exists())
        {
            runner.player.canMove = true;
        }
        var point = StepInteractionButton.Instance;
        if (!point.Exists())
        {
            return;
        }
        if (point.spriteButton.Exists())
        {
            point.spriteButton.SetActive(true);
        }
        if (point._collider.Exists())
        {
            point._collider.enabled = true;
        }
    }

    /// <summary>The first entry for the step decides, even one without a point; no other step's point stands in.</summary>
    public Transform? GetSpawnPointForStep(int stepID)
    {
        foreach (var entry in stepSpawnPoints)
        {
            if (entry is not null && entry.stepID == stepID)
            {
                return entry.spawnPoint;
            }
        }
        return null;
    }

    public void SpawnPlayerAtCurrentStep()
    {
        var point = GetSpawnPointForStep(CurrentStepID);
        if (!point.Exists())
        {
            return;
        }
        var runner = NewDialogueManager.Instance;
        if (runner.Exists() && runner.player.Exists())
        {
            runner.player.transform.position = point.position;
        }
    }

    public bool IsCurrentStep(int id) => id == CurrentStepID;

    /// <summary>What the steps name is there in this scene, on the step where it runs.</summary>
    public void Validate(ContentErrorSink errors) => StoryReferenceCheck.Run(this, errors);

    public void ResetStep()
    {
        Host.Settings.Set(SaveKeys.ResetStep, 0);
        Host.Settings.Save();
        CurrentStepID = 0;
    }

    /// <summary>The step saved is read again (a replay begins or ends): nothing pending of the step before stays.</summary>
    public void Reload()
    {
        pendingStep = null;
        LoadProgress();
    }

    public void ResetProgress()
    {
        Host.Settings.DeleteKey(SaveKeys.StoryStep);
        CurrentStepID = 0;
        LoadStepData(true);
    }

    public void DebugClearFollowers()
    {
        Host.Settings.DeleteKey(SaveKeys.Followers);
        Host.Settings.Save();
        Host.Log.Info("DEBUG: All saved followers cleared");
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            // The gameplay scene entered again brings its own start points; the run-long manager takes them over.
            Instance!.stepSpawnPoints = stepSpawnPoints;
            return;
        }
        Instance = this;
        Host.KeepAlive(sceneObject);
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        if (debugStartStep)
        {
            CurrentStepID = debugStepID;
            Host.Settings.Set(SaveKeys.StoryStep, CurrentStepID);
            Host.Settings.Save();
            LoadStepData(true);
        }
        else
        {
            LoadProgress();
        }
    }

    protected override void Start()
    {
        if (clearFollowersOnStart)
        {
            DebugClearFollowers();
        }
        PlacePlayerForStep();
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Host.Scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    private void LoadProgress()
    {
        CurrentStepID = Host.Settings.Get(SaveKeys.StoryStep);
        if (progressDatabase is not null && progressDatabase.GetStep(CurrentStepID) is null)
        {
            ResumeNearSavedStep();
        }
        LoadStepData(true);
    }

    /// <summary>
    /// A saved number that names no step (a story shortened since, a hand-edited file, the end of the story
    /// reached) would leave the game without a step on every start: the nearest step before it is opened
    /// instead, and saved.
    /// </summary>
    private void ResumeNearSavedStep()
    {
        var saved = CurrentStepID;
        var nearest = progressDatabase!.NearestStepBefore(saved) ?? 0;
        if (saved == progressDatabase.endStepID)
        {
            // Not a fault: the story was played to its end, and its last step is shown again.
            Host.Log.Info($"The story was played to its end (step {saved}); starting at its last step, {nearest}.");
        }
        else
        {
            Host.Log.Warning("Step Not Found: " + saved);
            Host.Log.Warning($"The saved step {saved} names no step; starting at step {nearest}, the nearest step before it, and saving that.");
        }
        CurrentStepID = nearest;
        Host.Settings.Set(SaveKeys.StoryStep, nearest);
        Host.Settings.Save();
    }

    private void LoadStepData(bool fireEvent)
    {
        CurrentStepData = progressDatabase?.GetStep(CurrentStepID);
        if (CurrentStepData is null)
        {
            if (CurrentStepID == progressDatabase?.endStepID)
            {
                // The last step moved on to the declared end: not a fault, the story has been played through.
                Host.Log.Info($"The story is over: step {CurrentStepID} is its declared end.");
            }
            else
            {
                Host.Log.Warning("Step Not Found: " + CurrentStepID);
            }
            return;
        }
        dialoguePlayedForStep = false;
        Unlocks.Reach(Host.Preferences, CurrentStepID);
        if (fireEvent)
        {
            OnStepChanged?.Invoke(CurrentStepID, CurrentStepData);
        }
    }

    private void OnInitialDialogueFinished()
    {
        if (_listenedRunner.Exists())
        {
            _listenedRunner.OnDialogueFinished -= OnInitialDialogueFinished;
        }
        _listenedRunner = null;
        HandlePostDialogue(CurrentStepData);
    }

    private void HandlePostDialogue(ProgressStepData? step)
    {
        if (step?.purchase is { hasPurchase: true })
        {
            // The story waits here until the payment is reported back.
            pendingStep = step;
            if (PurchasePanelManager.Instance.Exists())
            {
                PurchasePanelManager.Instance.Show(step.purchase);
            }
            return;
        }
        if (CharacterSpawner.Instance.Exists())
        {
            CharacterSpawner.Instance.ActivateFollowersForCurrentStep();
        }
        // Step 1 is left by the delivery loop once its last package is delivered.
        if (CurrentStepID != StorySteps.Delivery)
        {
            GoNextStep();
        }
    }

    private void OnAfterPurchaseDialogueFinished()
    {
        if (_afterPurchaseRunner.Exists())
        {
            _afterPurchaseRunner.OnDialogueFinished -= OnAfterPurchaseDialogueFinished;
        }
        _afterPurchaseRunner = null;
        GoNextStep();
    }

    /// <summary>Paying on the outfit's step or later puts it on, one frame after the after-purchase dialogue begins.</summary>
    private IEnumerator<Wait> SetCloth()
    {
        if (CurrentStepID < StorySteps.ThiefOutfit)
        {
            yield break;
        }
        yield return Wait.NextFrame;
        if (PlayerSwitcher.Instance.Exists())
        {
            PlayerSwitcher.Instance.ActivateThief();
        }
    }

    /// <summary>The step changes one second into the black flash.</summary>
    private IEnumerator<Wait> GoNextStepDelayed()
    {
        yield return Wait.ForSeconds(BlackFlashStepDelay);
        GoNextStep();
    }

    /// <summary>The step's start point and, from the night job until he gives the clothes back, the thief look.</summary>
    private void PlacePlayerForStep()
    {
        SpawnPlayerAtCurrentStep();
        if (CurrentStepID > StorySteps.LastNormalLook && CurrentStepID <= StorySteps.LastThiefLook && PlayerSwitcher.Instance.Exists())
        {
            PlayerSwitcher.Instance.ActivateThief();
        }
    }

    /// <summary>A later entry of the gameplay scene gets the same placement as the first, which this manager outlives.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        var runner = NewDialogueManager.Instance;
        if (_started && runner.Exists() && runner.player.Exists() && runner.player.sceneObject.scene == scene)
        {
            PlacePlayerForStep();
        }
    }
}
