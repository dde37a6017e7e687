using Game.Story;
using Platform.Audio;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// The packages the player carries (never saved: every scene start begins empty) and the hand-over of
/// one of them; on the delivery step the last package of the load moves the story on. The latest
/// instance wins.
/// </summary>
public sealed class DeliveryManager : Component
{
    public static DeliveryManager? Instance { get; private set; }

    public int maxPackages = 5;
    public SceneObject? deliveryPanel;
    public AudioSource? coinSound;

    public int CurrentPackages { get; private set; }

    public void FillPackages()
    {
        if (deliveryPanel.Exists())
        {
            deliveryPanel.SetActive(true);
        }
        CurrentPackages = maxPackages;
        RefreshHud();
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
        if (CurrentPackages <= 0 && progress.Exists() && progress.CurrentStepID == StorySteps.Delivery)
        {
            progress.GoNextStep();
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
