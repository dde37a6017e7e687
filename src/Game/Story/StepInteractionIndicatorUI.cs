using Game.Dialogue;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// While the interaction point is off screen, shows a circle at the left or right screen edge on the
/// point's side, larger as the player comes closer. The latest instance wins.
/// </summary>
public sealed class StepInteractionIndicatorUI : Component
{
    public static StepInteractionIndicatorUI? Instance { get; private set; }

    public SceneObject? leftCircle;
    public SceneObject? rightCircle;
    public float maxScale = 1.5f;
    public float minScale = 0.6f;
    public float maxDistance = 8f;
    public Transform? player;
    public Transform? target;
    public Camera? cam;

    public void SetForceHide(bool value)
    {
        if (leftCircle.Exists())
        {
            leftCircle.SetActive(!value);
        }
        if (rightCircle.Exists())
        {
            rightCircle.SetActive(!value);
        }
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        var runner = NewDialogueManager.Instance;
        player = runner.Exists() && runner.player.Exists() ? runner.player.transform : null;
        target = StepInteractionButton.Instance.Exists() ? StepInteractionButton.Instance.transform : null;
        cam = Host.MainCamera;
    }

    protected override void Update()
    {
        if (StepController.Instance.Exists() && StepController.Instance.forceHide)
        {
            SetForceHide(true);
            return;
        }
        if (!player.Exists() || !target.Exists() || !cam.Exists())
        {
            return;
        }
        var marker = StepInteractionButton.Instance.Exists() ? StepInteractionButton.Instance.spriteButton : null;
        if (!target.sceneObject.activeInHierarchy || (marker.Exists() && !marker.activeInHierarchy))
        {
            // The point hidden (the delivery step) or blocked by a dialogue: no arrow toward nothing.
            SetForceHide(true);
            return;
        }
        if (EdgeCircles.OnScreen(cam, target.position))
        {
            SetForceHide(true);
            return;
        }
        EdgeCircles.Point(leftCircle, rightCircle, player.position, target.position, minScale, maxScale, maxDistance);
    }
}
