using Game.Economy;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// One delivery house. A tap walks the player to it (or delivers at once from between its stop points) and
/// hands over one package for 5 coins, and a tip when it came quickly; its person takes it at the door.
/// Only the current target is active.
/// </summary>
public sealed class DeliveryHouseButton : DeliveryStopButton
{
    private const int Payout = 5;

    public Transform? leftPoint;
    public Transform? rightPoint;

    /// <summary>Optional: where the person of the house comes out.</summary>
    public DoorHandover? door;

    // When this house was marked as the target: a quick delivery is counted from here.
    private float _markedAt;

    protected override Transform? LeftStop => leftPoint;

    protected override Transform? RightStop => rightPoint;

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
            foreach (var wait in WalkThen(DoDelivery))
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

    protected override IEnumerator<Wait> TapRoutine() => DeliverRoutine();

    protected override void OnEnable() => _markedAt = Host.Time.time;
}
