using Game.Dialogue;
using Game.Story;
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
            EdgeCircles.Hide(leftCircle, rightCircle);
            return;
        }
        var targetWorld = target.transform.position;
        if (EdgeCircles.OnScreen(cam, targetWorld))
        {
            EdgeCircles.Hide(leftCircle, rightCircle);
            return;
        }
        EdgeCircles.Point(leftCircle, rightCircle, player.position, targetWorld, minScale, maxScale, maxDistance);
    }
}
