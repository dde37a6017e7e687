using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// The delivery houses of the street and the one that is the current target: a new target, never the
/// same house twice in a row, after every delivery; hidden while a dialogue plays. The latest instance wins.
/// </summary>
public sealed class DeliveryPointManager : Component
{
    public static DeliveryPointManager? Instance { get; private set; }

    public List<DeliveryHouseButton?> points = [];
    public DeliveryHouseButton? currentPoint;
    public bool wasActiveBeforeDialogue;

    private readonly List<DeliveryHouseButton> _candidates = [];

    // A dialogue that replaces an open one must not take the hidden state for the target's own.
    private bool _hiddenForDialogue;

    public DeliveryHouseButton? CurrentPoint => currentPoint;

    /// <summary>Hides every house and shows one other than the current target; with no other, none is shown.</summary>
    public void ActivateRandomPoint()
    {
        Host.Log.Info("ActivateRandomPoint CALLED");
        _candidates.Clear();
        foreach (var point in points)
        {
            if (!point.Exists())
            {
                Host.Log.Info("NULL POINT");
                continue;
            }
            point.sceneObject.SetActive(false);
            if (point != currentPoint)
            {
                _candidates.Add(point);
            }
        }
        if (_candidates.Count > 0)
        {
            currentPoint = _candidates[Host.Random.Range(0, _candidates.Count)];
            currentPoint.sceneObject.SetActive(true);
        }
        _candidates.Clear();
    }

    public void OnDelivered() => ActivateRandomPoint();

    public void HideForDialogue()
    {
        if (!currentPoint.Exists())
        {
            return;
        }
        if (!_hiddenForDialogue)
        {
            wasActiveBeforeDialogue = currentPoint.sceneObject.activeSelf;
            _hiddenForDialogue = true;
        }
        currentPoint.sceneObject.SetActive(false);
    }

    public void RestoreAfterDialogue()
    {
        _hiddenForDialogue = false;
        if (currentPoint.Exists())
        {
            currentPoint.sceneObject.SetActive(wasActiveBeforeDialogue);
        }
    }

    /// <summary>Back from a background view the target shows again, whatever its state was.</summary>
    public void RefreshCurrentPoint()
    {
        if (currentPoint.Exists())
        {
            currentPoint.sceneObject.SetActive(true);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        currentPoint = null;
        ActivateRandomPoint();
    }
}
