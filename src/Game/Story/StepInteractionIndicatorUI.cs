using System.Numerics;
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
        var pointWorld = target.position;
        var viewport = cam.WorldToViewportPoint(pointWorld);
        if (viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f && viewport.Z > 0f)
        {
            SetForceHide(true);
            return;
        }
        var playerWorld = player.position;
        var d = Vector3.Distance(playerWorld, pointWorld);
        var f = maxDistance == 0f ? 0f : Math.Clamp((d - maxDistance) / (0f - maxDistance), 0f, 1f);
        var scale = minScale + f * (maxScale - minScale);
        var isRight = playerWorld.X < pointWorld.X;
        var size = new Vector3(scale, scale, scale);
        if (leftCircle.Exists())
        {
            leftCircle.SetActive(!isRight);
            leftCircle.transform.localScale = size;
        }
        if (rightCircle.Exists())
        {
            rightCircle.SetActive(isRight);
            rightCircle.transform.localScale = size;
        }
    }
}
