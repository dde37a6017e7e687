using Game.Economy;
using Game.Languages;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Story;

/// <summary>
/// The panel that asks for a step's coins: what they buy, its cost, a pay and a close button, and, when
/// the wallet holds too little, a refusal with how coins are earned, which stays while the panel is open.
/// A payment is reported to the progress manager. The latest instance wins.
/// </summary>
public sealed class PurchasePanelManager : Component
{
    public const string NotEnoughCoins = "سکه کافی نیست";

    public static readonly UiText NotEnoughCoinsText = new("purchase.notEnoughCoins", NotEnoughCoins);

    public static PurchasePanelManager? Instance { get; private set; }

    public SceneObject? panel;
    public Image? icon;
    public RtlTextLabel? itemText;
    public RtlTextLabel? costText;
    public RtlTextLabel? errorText;

    /// <summary>Shown with the refusal: where coins come from.</summary>
    public RtlTextLabel? hintText;
    public Button? buyButton;
    public Button? closeButton;
    public AudioSource? purchaseSound;

    /// <summary>Optional: heard with the refusal.</summary>
    public AudioSource? refusalSound;

    public StepPurchaseData? currentData;

    public void Show(StepPurchaseData data)
    {
        currentData = data;
        if (panel.Exists())
        {
            panel.SetActive(true);
        }
        if (itemText.Exists())
        {
            var step = ProgressManager.Instance.Exists() ? ProgressManager.Instance.CurrentStepData : null;
            itemText.text = StepTexts.Of(Host, step?.purchase == data ? step : null, StepTexts.PurchaseItem, data.item);
        }
        if (costText.Exists())
        {
            costText.text = GameLanguage.Number(Host, data.cost);
        }
        ShowRefusal(false);
        if (buyButton.Exists())
        {
            // Removing first leaves exactly one handler however often the panel is shown.
            buyButton.onClick -= OnBuyClicked;
            buyButton.onClick += OnBuyClicked;
        }
    }

    /// <summary>Also what the close button does.</summary>
    public void Hide()
    {
        if (panel.Exists())
        {
            panel.SetActive(false);
        }
        if (ProgressManager.Instance.Exists())
        {
            ProgressManager.Instance.OnPurchaseCancelled();
        }
    }

    public void OnBuyClicked()
    {
        var wallet = NewCoinManager.Instance;
        // A second click that comes after the panel has closed (a double tap) must not pay again.
        if (currentData is null || !panel.Exists() || !panel.activeSelf || !wallet.Exists())
        {
            return;
        }
        if (!wallet.HasEnough(currentData.cost))
        {
            Refuse();
            return;
        }
        if (purchaseSound.Exists())
        {
            purchaseSound.Play();
        }
        wallet.RemoveCoins(currentData.cost);
        // Hidden first: the player may move and the point takes taps again before the story goes on.
        Hide();
        if (ProgressManager.Instance.Exists())
        {
            ProgressManager.Instance.OnPurchaseCompleted();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (panel.Exists())
        {
            panel.SetActive(false);
        }
        if (closeButton.Exists())
        {
            closeButton.onClick += Hide;
        }
    }

    protected override void OnDestroy()
    {
        if (closeButton.Exists())
        {
            closeButton.onClick -= Hide;
        }
        if (buyButton.Exists())
        {
            buyButton.onClick -= OnBuyClicked;
        }
    }

    /// <summary>The refusal and its hint stay until the panel is shown again; the sound is heard each time.</summary>
    private void Refuse()
    {
        if (refusalSound.Exists())
        {
            refusalSound.Play();
        }
        if (errorText.Exists())
        {
            errorText.text = NotEnoughCoinsText.Shown(Host);
        }
        ShowRefusal(true);
    }

    private void ShowRefusal(bool shown)
    {
        if (errorText.Exists())
        {
            errorText.sceneObject.SetActive(shown);
        }
        if (hintText.Exists())
        {
            hintText.sceneObject.SetActive(shown);
        }
    }
}
