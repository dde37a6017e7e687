using System.Numerics;
using Game.Dialogue;
using Game.Economy;
using Game.Saves;
using Game.Story;
using Game.Tests.Dialogue;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Story;

/// <summary>
/// The story and interaction point of <see cref="InteractionFixture"/> on the saved step, with the wallet
/// holding the given coins, the player's normal and thief looks, the runner's black image for its flash, and
/// the purchase panel as in the gameplay scene: its item, cost, refusal and hint labels, the pay button at the canvas's
/// (960, 400) and the close button at (960, 700), both 300 × 100, and the pay and refusal sounds. Step 3
/// costs 300 coins.
/// </summary>
public sealed class PurchaseFixture : IDisposable
{
    public static readonly Vector2 PayAt = new(960, 400);
    public static readonly Vector2 CloseAt = new(960, 700);

    public PurchaseFixture(int savedStep, int coins)
    {
        Interaction = new InteractionFixture(savedStep);
        var host = Host;
        host.Settings.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        host.Settings.SetInt(SaveKeys.Coins.Name, coins);
        host.Settings.Save();
        host.BeginBatch();
        Wallet = host.CreateObject("CoinManager").AddComponent<NewCoinManager>();
        Looks = StepControllerFixture.AddPlayerLooks(host, Interaction.Player);
        var root = host.CreateObject("PurchaseUI");
        root.AddComponent<Canvas>().sortingOrder = 30;
        Panel = host.CreateObject("Panel", root.transform);
        var whole = Panel.AddComponent<UiRect>();
        (whole.anchorMin, whole.anchorMax, whole.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        ItemText = host.CreateObject("Item", Panel.transform).AddComponent<RtlTextLabel>();
        CostText = host.CreateObject("Cost", Panel.transform).AddComponent<RtlTextLabel>();
        ErrorText = host.CreateObject("Refusal", Panel.transform).AddComponent<RtlTextLabel>();
        HintText = host.CreateObject("Hint", Panel.transform).AddComponent<RtlTextLabel>();
        Pay = ButtonAt(host, Panel, "Pay", PayAt);
        Close = ButtonAt(host, Panel, "Close", CloseAt);
        Manager = root.AddComponent<PurchasePanelManager>();
        Manager.panel = Panel;
        Manager.itemText = ItemText;
        Manager.costText = CostText;
        Manager.errorText = ErrorText;
        Manager.hintText = HintText;
        Manager.buyButton = Pay;
        Manager.closeButton = Close;
        Manager.purchaseSound = root.AddComponent<AudioSource>();
        Manager.purchaseSound.clip = DialogueFixture.Clip("cash", 1);
        Manager.refusalSound = host.CreateObject("Refusal sound", root.transform).AddComponent<AudioSource>();
        Manager.refusalSound.clip = DialogueFixture.Clip("uh-uh", 0.5f);
        var cover = host.CreateObject("ScreenCover");
        cover.AddComponent<Canvas>().sortingOrder = 100;
        Black = host.CreateObject("BlackImage", cover.transform).AddComponent<Image>();
        Black.color = new Platform.Drawing.Color(0f, 0f, 0f, 0f);
        Black.sceneObject.SetActive(false);
        Runner.blackImage = Black;
        host.EndBatch();
        Headless.Step();
    }

    public InteractionFixture Interaction { get; }
    public ProgressManagerFixture Story => Interaction.Story;
    public Platform.Hosting.HeadlessHost Headless => Interaction.Headless;
    public Platform.Hosting.GameHost Host => Interaction.Host;
    public ProgressManager Progress => Interaction.Manager;
    public NewDialogueManager Runner => Interaction.Runner;
    public NewCoinManager Wallet { get; }
    public PlayerSwitcher Looks { get; }
    public PurchasePanelManager Manager { get; }
    public SceneObject Panel { get; }
    public RtlTextLabel ItemText { get; }
    public RtlTextLabel CostText { get; }
    public RtlTextLabel ErrorText { get; }
    public RtlTextLabel HintText { get; }
    public Button Pay { get; }
    public Button Close { get; }

    /// <summary>The runner's black flash, over everything.</summary>
    public Image Black { get; }

    public bool Shown => Panel.activeSelf;

    /// <summary>The refusal shows, and with it where coins come from.</summary>
    public bool Refused => ErrorText.sceneObject.activeSelf && HintText.sceneObject.activeSelf;

    /// <summary>Taps the point and plays the step's start dialogue to its end; the panel is then up.</summary>
    public void PlayTheStep()
    {
        Interaction.PutPlayerAt(2f);
        Interaction.TapPoint();
        Story.FinishDialogue();
    }

    public void TapPay() => Headless.TapCanvas(PayAt);

    public void TapClose() => Headless.TapCanvas(CloseAt);

    public void Dispose() => Interaction.Dispose();

    private static Button ButtonAt(Platform.Hosting.GameHost host, SceneObject parent, string name, Vector2 at)
    {
        var obj = host.CreateObject(name, parent.transform);
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = at;
        rect.sizeDelta = new Vector2(300, 100);
        obj.AddComponent<Image>().raycastTarget = true;
        return obj.AddComponent<Button>();
    }
}
