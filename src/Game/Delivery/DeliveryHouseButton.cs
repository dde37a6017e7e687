using System.Numerics;
using Game.Economy;
using Game.Story;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// One delivery house: its pulsing marker and a tap area on its own object. A tap walks the player to the
/// near stop point (or delivers at once from between them) and hands over one package for 5 coins.
/// Only the current target is active.
/// </summary>
public sealed class DeliveryHouseButton : Component
{
    private const int Payout = 5;

    public SceneObject? spriteButton;
    public Transform? leftPoint;
    public Transform? rightPoint;
    public float speed = 5f;
    public float amount = 0.1f;
    public Vector3 startScale;
    public bool isBusy;

    public bool IsBetweenPoints(Transform player) => DeliveryWalk.IsBetween(player.position.X, leftPoint, rightPoint);

    public Vector3 GetStopPoint(Transform player) => DeliveryWalk.StopPoint(player.position.X, transform.position, leftPoint, rightPoint);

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
            using var walk = DeliveryWalk.WalkThen(transform, leftPoint, rightPoint, DoDelivery);
            while (walk.MoveNext())
            {
                yield return walk.Current;
            }
        }
        isBusy = false;
    }

    /// <summary>One package for a coin flying to the counter and 5 in the wallet; then another house is the target.</summary>
    public void DoDelivery()
    {
        var manager = DeliveryManager.Instance;
        if (!manager.Exists() || !manager.DeliverPackage())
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
        }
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

    protected override void Awake()
    {
        startScale = spriteButton.Exists() ? spriteButton.transform.localScale : Vector3.One;
    }

    protected override void Update() => MarkerPulse.Apply(spriteButton, startScale, amount, speed, Host.Time.time);

    protected override void OnTap()
    {
        if (!isBusy)
        {
            StartRoutine(DeliverRoutine());
        }
    }

    /// <summary>Hidden mid-walk (a dialogue began) its routine has ended: the house takes taps again once shown.</summary>
    protected override void OnDisable() => isBusy = false;
}
