using System.Numerics;
using Game.Economy;
using Game.Player;
using Game.Story;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// One delivery house. A tap walks the player to it (or delivers at once from between its stop points) and
/// hands over one package for 5 coins, and a tip when it came quickly; its person takes it at the door.
/// Only the current target is active.
/// </summary>
public sealed class DeliveryHouseButton : Component, ITapTarget
{
    private const int Payout = 5;

    public SceneObject? spriteButton;
    public float speed = 5f;
    public float amount = 0.1f;
    public Vector3 startScale;
    public bool isBusy;

    public Transform? leftPoint;
    public Transform? rightPoint;

    /// <summary>Optional: where the person of the house comes out.</summary>
    public DoorHandover? door;

    // When this house was marked as the target: a quick delivery is counted from here.
    private float _markedAt;

    public IEnumerator<Wait> DeliverRoutine()
    {
        isBusy = true;
        var manager = DeliveryManager.Instance;
        if (!manager.Exists() || manager.CurrentPackages <= 0)
        {
            // Nothing to hand over: only the warning, and the player stays where he is.
            if (DeliveryUI.Instance.Exists())
            {
                DeliveryUI.Instance.ShowEmptyWarning();
            }
        }
        else
        {
            foreach (var wait in DeliveryStop.WalkThen(transform, leftPoint, rightPoint, DoDelivery))
            {
                yield return wait;
            }
        }
        isBusy = false;
    }

    /// <summary>
    /// One package for a coin flying to the counter and 5 in the wallet, with a tip on top when it came
    /// quickly; the person at the door takes it; then another house is the target.
    /// </summary>
    public void DoDelivery()
    {
        var manager = DeliveryManager.Instance;
        if (!manager.Exists())
        {
            return;
        }
        var tip = manager.TipFor(_markedAt);
        if (!manager.DeliverPackage())
        {
            return;
        }
        if (CoinFlyManager.Instance.Exists())
        {
            CoinFlyManager.Instance.SpawnCoin(transform.position);
        }
        if (NewCoinManager.Instance.Exists())
        {
            NewCoinManager.Instance.AddCoins(Payout);
            if (tip > 0)
            {
                NewCoinManager.Instance.AddCoins(tip);
            }
        }
        if (door.Exists())
        {
            door.HandOver(tip);
        }
        manager.CountDelivery(Payout, tip);
        var sound = manager.coinSound;
        if (sound.Exists())
        {
            sound.Play();
        }
        sceneObject.SetActive(false);
        if (DeliveryPointManager.Instance.Exists())
        {
            DeliveryPointManager.Instance.ActivateRandomPoint();
        }
    }

    /// <summary>Between the two stop points, both ends included, in x only.</summary>
    public bool IsBetweenPoints(Transform player) => DeliveryStop.IsBetween(leftPoint, rightPoint, player);

    /// <summary>The near side's stop point: the left one for a player left of the place, the right one otherwise.</summary>
    public Vector3 GetStopPoint(Transform player) => DeliveryStop.StopPoint(transform, leftPoint, rightPoint, player);

    protected override void Awake()
    {
        startScale = spriteButton.Exists() ? spriteButton.transform.localScale : Vector3.One;
    }

    protected override void Update() => MarkerPulse.Apply(spriteButton, startScale, amount, speed, Host.Time.time);

    /// <summary>Shown (only the target house is) and not busy with the last tap.</summary>
    public bool TakesTap => !isBusy && sceneObject.activeInHierarchy;

    /// <summary>Unless one is still being handled, the walk there and the place's work.</summary>
    public void Tap()
    {
        if (!isBusy)
        {
            StartRoutine(DeliverRoutine());
        }
    }

    protected override void OnTap() => Tap();

    /// <summary>Hidden mid-walk (a dialogue began) its routine has ended: the place takes taps again once shown.</summary>
    protected override void OnDisable() => isBusy = false;

    protected override void OnEnable() => _markedAt = Host.Time.time;
}
