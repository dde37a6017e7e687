using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Economy;
using Game.Player;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// Amir's bicycle, once bought in the shop: while he carries parcels and no dialogue plays he rides it,
/// raised onto its saddle, faster, and without footsteps; otherwise it is not there.
/// </summary>
public sealed class BicycleRide : Component
{
    public NewPlayerMovement? player;
    public SceneObject? bicycle;

    /// <summary>His looks (the one shown is raised onto the saddle).</summary>
    public List<Transform?> riders = [];

    public float saddleHeight = 0.34f;
    public float speedFactor = 1.7f;

    private readonly List<Footsteps?> _steps = [];
    private bool _owned;

    public bool Riding { get; private set; }

    protected override void Start()
    {
        _owned = ShopItems.Owns(Host.Settings, ShopItems.Bicycle);
        foreach (var rider in riders)
        {
            _steps.Add(rider.Exists() ? rider.sceneObject.GetComponent<Footsteps>() : null);
        }
        Ride(false);
    }

    protected override void Update()
    {
        var delivery = DeliveryManager.Instance;
        var runner = NewDialogueManager.Instance;
        var riding = _owned && delivery.Exists() && delivery.CurrentPackages > 0 && !(runner.Exists() && runner.currentDialogue is not null);
        if (riding != Riding)
        {
            Ride(riding);
        }
    }

    private void Ride(bool riding)
    {
        Riding = riding;
        if (bicycle.Exists())
        {
            bicycle.SetActive(riding);
        }
        if (player.Exists())
        {
            player.speedFactor = riding ? speedFactor : 1f;
        }
        for (var i = 0; i < riders.Count; i++)
        {
            var rider = riders[i];
            if (rider.Exists())
            {
                rider.localPosition = new Vector3(rider.localPosition.X, riding ? saddleHeight : 0f, rider.localPosition.Z);
            }
            var steps = _steps[i];
            if (steps.Exists())
            {
                steps.enabled = !riding;
            }
        }
    }
}
