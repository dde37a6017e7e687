using Game.Economy;
using Game.Story;
using Platform.Audio;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// The packages the player carries (never saved: every scene start begins empty) and the hand-over of
/// one of them; on the delivery step the last package of the load moves the story on. It keeps the
/// round's tally, from a fetched load to its last parcel, and says what a quick delivery earns on top.
/// The latest instance wins.
/// </summary>
public sealed class DeliveryManager : Component
{
    public static DeliveryManager? Instance { get; private set; }

    public int maxPackages = 5;

    /// <summary>The load once the shop's bigger bag is bought.</summary>
    public int bagPackages = 8;
    public SceneObject? deliveryPanel;
    public AudioSource? coinSound;

    /// <summary>On top of a parcel's pay when it arrives within this many seconds of the house being marked (or of the load).</summary>
    public int tipCoins = 2;
    public float tipSeconds = 15f;

    /// <summary>Optional: the card shown when a round's last parcel is handed over.</summary>
    public DeliveryRoundSummary? summary;

    private float _filledAt;
    private int _roundParcels;
    private int _roundPay;
    private int _roundTips;
    private bool _roundEndedOnDeliveryStep;

    public int CurrentPackages { get; private set; }

    public void FillPackages()
    {
        if (deliveryPanel.Exists())
        {
            deliveryPanel.SetActive(true);
        }
        if (CurrentPackages <= 0)
        {
            _roundParcels = _roundPay = _roundTips = 0;
        }
        _filledAt = Host.Time.time;
        CurrentPackages = maxPackages;
        if (DeliveryUI.Instance.Exists())
        {
            DeliveryUI.Instance.PackKinds();
        }
        RefreshHud();
    }

    /// <summary>The tip for a parcel for a house marked at that moment: quick counts from the later of the mark and the load.</summary>
    public int TipFor(float markedAt) => Host.Time.time - MathF.Max(markedAt, _filledAt) <= tipSeconds ? tipCoins : 0;

    /// <summary>A parcel handed over and paid: counted in the round, whose last parcel shows the summary.</summary>
    public void CountDelivery(int pay, int tip)
    {
        _roundParcels++;
        _roundPay += pay;
        _roundTips += tip;
        if (CurrentPackages > 0)
        {
            return;
        }
        Host.Log.Info($"Round over: {_roundParcels} parcels, {_roundPay} coins and {_roundTips} in tips");
        if (summary.Exists())
        {
            summary.Show(_roundParcels, _roundPay, _roundTips, _roundEndedOnDeliveryStep);
        }
    }

    /// <summary>True when a package was handed over.</summary>
    public bool DeliverPackage()
    {
        Host.Log.Info("Before = " + CurrentPackages);
        if (CurrentPackages <= 0)
        {
            return false;
        }
        CurrentPackages--;
        Host.Log.Info("After = " + CurrentPackages);
        RefreshHud();
        var progress = ProgressManager.Instance;
        _roundEndedOnDeliveryStep = CurrentPackages <= 0 && progress.Exists() && progress.CurrentStepID == StorySteps.Delivery;
        if (_roundEndedOnDeliveryStep)
        {
            progress!.GoNextStep();
        }
        return true;
    }

    /// <summary>Takes one package away without pay and without the story's check.</summary>
    public void RemovePackage()
    {
        if (CurrentPackages <= 0)
        {
            return;
        }
        CurrentPackages--;
        RefreshHud();
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (ShopItems.Owns(Host.Settings, ShopItems.Bag))
        {
            maxPackages = bagPackages;
        }
        if (DeliveryUI.Instance.Exists())
        {
            DeliveryUI.Instance.ShowRoom(maxPackages);
        }
        CurrentPackages = 0;
        RefreshHud();
    }

    private void RefreshHud()
    {
        if (DeliveryUI.Instance.Exists())
        {
            DeliveryUI.Instance.Refresh(CurrentPackages);
        }
    }
}
