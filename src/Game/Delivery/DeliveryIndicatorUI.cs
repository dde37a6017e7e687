using System.Numerics;
using Game.Dialogue;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// While the player carries packages and the target house is off screen, a circle at the screen edge on
/// the target's side, larger as the player comes closer. The latest instance wins.
/// </summary>
public sealed class DeliveryIndicatorUI : Component
{
    public SceneObject? leftCircle;
    public SceneObject? rightCircle;
    public float maxScale = 1.5f;
    public float minScale = 0.6f;
    public float maxDistance = 8f;
    public Transform? player;
    public Camera? cam;

    public static DeliveryIndicatorUI? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var runner = NewDialogueManager.Instance;
        player = runner.Exists() && runner.player.Exists() ? runner.player.transform : null;
        cam = Host.MainCamera;
    }

    protected override void Update()
    {
        if (!player.Exists() || !cam.Exists())
        {
            return;
        }
        var manager = DeliveryManager.Instance;
        var points = DeliveryPointManager.Instance;
        var target = points.Exists() ? points.CurrentPoint : null;
        // A target hidden by a dialogue is not pointed at either: no arrow toward nothing.
        if (!manager.Exists() || manager.CurrentPackages <= 0 || !target.Exists() || !target.sceneObject.activeInHierarchy)
        {
            Hide();
            return;
        }
        var targetWorld = target.transform.position;
        var viewport = cam.WorldToViewportPoint(targetWorld);
        if (viewport.Z > 0f && viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f)
        {
            Hide();
            return;
        }
        var playerWorld = player.position;
        var d = Vector3.Distance(playerWorld, targetWorld);
        var t = maxDistance == 0f ? 0f : Math.Clamp((d - maxDistance) / (0f - maxDistance), 0f, 1f);
        var scale = minScale + t * (maxScale - minScale);
        var isRight = playerWorld.X < targetWorld.X;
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

    /// <summary>An absent circle is skipped; the other still works.</summary>
    private void Hide()
    {
        if (leftCircle.Exists())
        {
            leftCircle.SetActive(false);
        }
        if (rightCircle.Exists())
        {
            rightCircle.SetActive(false);
        }
    }
}
