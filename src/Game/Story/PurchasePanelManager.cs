using Game.Economy;
using Game.Text;
using Platform.Audio;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Story;

/// <summary>
/// The panel that asks for a step's coins: its cost, a pay and a close button, and a short refusal when
/// the wallet holds too little. A payment is reported to the progress manager. The latest instance wins.
/// </summary>
public sealed class PurchasePanelManager : Component
{
    private const float ErrorSeconds = 2f;

    public const string NotEnoughCoins = "سکه کافی نیست";

    public static PurchasePanelManager? Instance { get; private set; }

    public SceneObject? panel;
    public Image? icon;
    public RtlTextLabel? costText;
    public RtlTextLabel? errorText;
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
        if (costText.Exists())
        {
            costText.text = PersianDigits.Of(data.cost);
        }
        if (errorText.Exists())
        {
            errorText.sceneObject.SetActive(false);
        }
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
            StartRoutine(ShowError());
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

    /// <summary>Each refusal waits on its own; the first to end hides the text.</summary>
    public IEnumerator<Wait> ShowError()
    {
        if (refusalSound.Exists())
        {
            refusalSound.Play();
        }
        if (!errorText.Exists())
        {
            yield break;
        }
        errorText.text = NotEnoughCoins;
        errorText.sceneObject.SetActive(true);
        yield return Wait.ForSeconds(ErrorSeconds);
        if (errorText.Exists())
        {
            errorText.sceneObject.SetActive(false);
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
}
