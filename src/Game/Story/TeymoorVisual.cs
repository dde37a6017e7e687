using Game.Characters;
using Game.Dialogue;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// Teymoor's four looks, each a rig object with its own animation controller, chosen by the story step.
/// The first instance is kept.
/// </summary>
public sealed class TeymoorVisual : Component
{
    public static TeymoorVisual? Instance { get; private set; }

    /// <summary>A dialogue line's key: the balloon is his the moment it is paid for, before the next step begins.</summary>
    public const string BalloonEvent = "teymoor_balloon";

    /// <summary>His id in the character database.</summary>
    public const string CharacterID = "Teymoor";

    public SceneObject? normalModel;
    public Animator? normalAnim;
    public SceneObject? balloonModel;
    public Animator? balloonAnim;
    public SceneObject? hatModel;
    public Animator? hatAnim;
    public SceneObject? umbrellaModel;
    public Animator? umbrellaAnim;

    /// <summary>The controller of the look that is shown; none while none is.</summary>
    public Animator? currentAnimator;

    private Action? _holdBalloon;

    public void UpdateVisual()
    {
        var progress = ProgressManager.Instance;
        if (!progress.Exists())
        {
            return;
        }
        var step = progress.CurrentStepID;
        if (step >= StorySteps.TeymoorHat)
        {
            SetHat();
        }
        else if (step >= StorySteps.TeymoorUmbrella)
        {
            SetUmbrella();
        }
        else if (step >= StorySteps.TeymoorBalloon)
        {
            SetBalloon();
        }
        else
        {
            SetNormal();
        }
    }

    public void RefreshVisual() => UpdateVisual();

    public void SetNormal() => Show(normalModel, normalAnim);

    public void SetBalloon() => Show(balloonModel, balloonAnim);

    public void SetHat() => Show(hatModel, hatAnim);

    public void SetUmbrella() => Show(umbrellaModel, umbrellaAnim);

    public void DisableAll()
    {
        Hide(normalModel);
        Hide(balloonModel);
        Hide(hatModel);
        Hide(umbrellaModel);
        currentAnimator = null;
    }

    public void RefreshFollowerAnimator()
    {
        var follower = sceneObject.GetComponentInParent<CharacterFollower>(true);
        if (follower is not null)
        {
            follower.RefreshAnimator();
        }
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
        _holdBalloon = SetBalloon;
        NewDialogueEvents.Register(BalloonEvent, _holdBalloon);
        // The right look from the first frame he is seen, not one frame of the normal look first.
        UpdateVisual();
    }

    protected override void Start() => UpdateVisual();

    protected override void OnDestroy()
    {
        // The registry lives for the whole run; this Teymoor does not.
        if (_holdBalloon is not null)
        {
            NewDialogueEvents.Unregister(BalloonEvent, _holdBalloon);
        }
    }

    private void Show(SceneObject? model, Animator? animator)
    {
        // A new look in the middle of a walk goes on walking.
        var walking = currentAnimator.Exists() && currentAnimator.GetBool("walk");
        var running = currentAnimator.Exists() && currentAnimator.GetBool("run");
        DisableAll();
        // A look missing from the rig leaves Teymoor without one rather than stopping the step's refresh.
        if (model.Exists())
        {
            model.SetActive(true);
        }
        currentAnimator = animator;
        if (animator.Exists())
        {
            animator.SetBool("walk", walking);
            animator.SetBool("run", running);
        }
        RefreshFollowerAnimator();
    }

    private static void Hide(SceneObject? model)
    {
        if (model.Exists())
        {
            model.SetActive(false);
        }
    }
}
