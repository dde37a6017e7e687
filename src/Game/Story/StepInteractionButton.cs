using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Player;
using Platform.Physics;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// The place where the player makes the story go on: a pulsing point with a circular tap area. A tap
/// walks the player to the stop point beside it, turns him toward it and runs the step's interaction;
/// at the end of every dialogue it gives the player back control and starts or stops the step's
/// followers. The tap area must sit on the point's own object, which receives the tap. The latest
/// instance wins.
/// </summary>
public sealed class StepInteractionButton : Component, ITapTarget
{
    private const float InteractionDelay = 3f;
    private const float FollowDelay = 3f;

    public static StepInteractionButton? Instance { get; private set; }

    public SceneObject? spriteButton;
    public CircleCollider2D? _collider;
    public Transform? leftStopPoint;
    public Transform? rightStopPoint;
    public float speed = 5f;
    public float amount = 0.1f;
    public Vector3 startScale;
    public bool isBusy;

    private NewDialogueManager? _listenedRunner;

    // The step's opening begun by the last tap: its interaction events' wait, then the dialogue's. Until
    // it has run, a tap (a double tap) is ignored, or it would take the step as done.
    private Routine? _opening;

    /// <summary>Puts the point at the current step's target and shows it.</summary>
    public void MoveToCurrentStep()
    {
        var progress = ProgressManager.Instance;
        var step = progress.Exists() ? progress.CurrentStepData : null;
        if (step is null)
        {
            return;
        }
        transform.position = new Vector3(step.targetPosition.X, step.targetPosition.Y, 0f);
        if (!sceneObject.activeSelf)
        {
            sceneObject.SetActive(true);
        }
    }

    /// <summary>The left stop point for a player left of the point, the right one otherwise (equal x too).</summary>
    public Vector3 GetStopPoint(Transform player)
    {
        var stop = player.position.X < transform.position.X ? leftStopPoint : rightStopPoint;
        return stop.Exists() ? stop.position : transform.position;
    }

    public IEnumerator<Wait> MovePlayerThenExecute()
    {
        isBusy = true;
        var runner = NewDialogueManager.Instance;
        var p = runner.Exists() ? runner.player : null;
        if (!p.Exists())
        {
            isBusy = false;
            yield break;
        }
        var target = GetStopPoint(p.transform);
        p.canMove = false;
        p.CancelManualInput();
        p.StopMoving();
        p.isHolding = false;
        p.moveDirection = 0;
        p.StartAutoMove(target);
        while (p.Exists() && !p.HasReached(target))
        {
            yield return Wait.NextFrame;
        }
        if (!p.Exists())
        {
            isBusy = false;
            yield break;
        }
        p.StopAutoMove();
        p.StopMoving();
        p.CancelManualInput();
        p.isHolding = false;
        p.moveDirection = 0;
        p.SetFacing(p.transform.position.X < transform.position.X ? 1 : -1);
        if (CharacterSpawner.Instance.Exists())
        {
            CharacterSpawner.Instance.FaceCurrentCharactersTowardsPlayer(p.transform);
        }
        // A dialogue that began during the walk (the step opened by a view's way back) has hidden the point:
        // the step is open already, and opening it again would take it as done.
        if (_collider.Exists() && !_collider.enabled)
        {
            isBusy = false;
            yield break;
        }
        ExecuteStep();
        // The player stays held: a dialogue's end or the purchase panel gives control back.
        isBusy = false;
    }

    /// <summary>Runs the step's interaction events, then opens the step, 3 seconds later when there were any.</summary>
    public void ExecuteStep()
    {
        var progress = ProgressManager.Instance;
        if (!progress.Exists())
        {
            return;
        }
        var step = progress.CurrentStepData;
        if (step is null || step.interactionEvents.Count == 0)
        {
            _opening = StartRoutine(progress.StartOrOpenStep());
            return;
        }
        var runner = NewDialogueManager.Instance;
        foreach (var entry in step.interactionEvents)
        {
            // An empty entry is skipped, but still makes the step wait.
            if (!string.IsNullOrEmpty(entry) && runner.Exists())
            {
                runner.ExecuteEvent(entry);
            }
        }
        _opening = StartRoutine(GoNextAfterInteraction());
    }

    public IEnumerator<Wait> GoNextAfterInteraction()
    {
        yield return Wait.ForSeconds(InteractionDelay);
        if (ProgressManager.Instance.Exists())
        {
            yield return Wait.For(StartRoutine(ProgressManager.Instance.StartOrOpenStep()));
        }
    }

    /// <summary>Every dialogue's end: the step's followers start or stop, the player may walk, the point shows again.</summary>
    public void OnDialogueFinished()
    {
        var progress = ProgressManager.Instance;
        var step = progress.Exists() ? progress.CurrentStepData : null;
        var runner = NewDialogueManager.Instance;
        if (step is not null)
        {
            foreach (var entry in step.spawnCharacters)
            {
                if (entry is null)
                {
                    continue;
                }
                if (entry.followPlayer)
                {
                    if (runner.Exists() && runner.isReturningFromBG)
                    {
                        StartRoutine(DelayedFollow(entry.character));
                    }
                    else if (CharacterSpawner.Instance.Exists())
                    {
                        CharacterSpawner.Instance.ActivateFollow(entry.character);
                    }
                }
                if (entry.stopFollowing && CharacterSpawner.Instance.Exists())
                {
                    CharacterSpawner.Instance.StopFollow(entry.character);
                }
            }
        }
        if (runner.Exists() && runner.player.Exists())
        {
            runner.player.canMove = true;
        }
        if (spriteButton.Exists())
        {
            spriteButton.SetActive(true);
        }
        if (_collider.Exists())
        {
            _collider.enabled = true;
        }
    }

    public IEnumerator<Wait> DelayedFollow(GameplayCharacterData? character)
    {
        yield return Wait.ForSeconds(FollowDelay);
        if (CharacterSpawner.Instance.Exists())
        {
            CharacterSpawner.Instance.ActivateFollow(character);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        startScale = spriteButton.Exists() ? spriteButton.transform.localScale : Vector3.One;
    }

    protected override void Start() => StartRoutine(ListenForDialogueEnd());

    protected override void Update() => MarkerPulse.Apply(spriteButton, startScale, amount, speed, Host.Time.time);

    /// <summary>A tap on the point, from the pointer or from the keyboard: ignored while busy or while the step opens.</summary>
    public void Tap()
    {
        if (!isBusy && !Opening)
        {
            StartRoutine(MovePlayerThenExecute());
        }
    }

    /// <summary>The point takes a tap now: shown and its tap area on, not busy walking, the step not opening.</summary>
    public bool TakesTap => !isBusy && !Opening && spriteButton.Exists() && spriteButton.activeInHierarchy && _collider.Exists() && _collider.enabled;

    protected override void OnTap() => Tap();

    private bool Opening => _opening is { IsFinished: false };

    protected override void OnDestroy()
    {
        if (_listenedRunner.Exists())
        {
            _listenedRunner.OnDialogueFinished -= OnDialogueFinished;
        }
        _listenedRunner = null;
    }

    /// <summary>Listens from the start of the scene, so it is called before the progress manager's own listener.</summary>
    private IEnumerator<Wait> ListenForDialogueEnd()
    {
        // Tested at once: hiding the point on step 1 right after the start must not find it still waiting.
        while (!NewDialogueManager.Instance.Exists())
        {
            yield return Wait.NextFrame;
        }
        _listenedRunner = NewDialogueManager.Instance!;
        _listenedRunner.OnDialogueFinished += OnDialogueFinished;
    }
}
