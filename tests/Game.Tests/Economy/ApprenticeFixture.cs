using System.Numerics;
using Game.Economy;
using Game.Flow;
using Game.Menu;
using Game.Saves;
using Game.Tests.Dialogue;
using Platform.Hosting;
using Platform.Numbers;
using Platform.Physics;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Economy;

/// <summary>
/// The apprentice as the game scene has him, on a store that holds the given keys: the dialogue runner's
/// player of <see cref="DialogueFixture"/> at x 0, the wallet (1000 coins), the game manager with the
/// collected-coins panel, the menu's shop with its two tick marks, and the apprentice at x 10 with his
/// marker and his look (facing right). Made when the test calls <see cref="Start"/>, after it has set the
/// store and the clock; the manager works out his earnings as the game manager starts.
/// </summary>
public sealed class ApprenticeFixture : IDisposable
{
    public const float ApprenticeX = 10f;

    public DialogueFixture Dialogue { get; } = new();
    public HeadlessHost Headless => Dialogue.Headless;
    public GameHost Host => Headless.Host;
    public ManualClock Clock => Headless.Clock;
    public Velm_NewShagerdManager Manager { get; private set; } = null!;
    public NewCoinManager Wallet { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;
    public RtlTextLabel PanelText { get; private set; } = null!;
    public ShopPart Shop { get; private set; } = null!;
    public ShagerdInteractionButton Button { get; private set; } = null!;
    public SceneObject Visual { get; private set; } = null!;
    public SceneObject ParentShopPanel { get; private set; } = null!;
    public SceneObject ShopPanel { get; private set; } = null!;
    public SceneObject ShagerdPanel { get; private set; } = null!;
    public Game.Player.NewPlayerMovement Player => Dialogue.Player;

    /// <summary>The saved keys as a game of an earlier run left them.</summary>
    public void Saved(string? type, string? time, string? utc = null)
    {
        var settings = Host.Settings;
        if (type is not null)
        {
            settings.SetString(SaveKeys.ApprenticeKind.Name, type);
        }
        if (time is not null)
        {
            settings.SetString(SaveKeys.ApprenticeSince.Name, time);
        }
        if (utc is not null)
        {
            settings.SetString(SaveKeys.ApprenticeSinceUtc.Name, utc);
        }
        settings.Save();
    }

    public ApprenticeFixture Start()
    {
        var host = Host;
        host.Settings.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        host.Settings.SetInt(SaveKeys.Coins.Name, 1000);
        host.BeginBatch();
        Wallet = host.CreateObject("CoinManager").AddComponent<NewCoinManager>();
        Manager = host.CreateObject("ApprenticeManager").AddComponent<Velm_NewShagerdManager>();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Panel = host.CreateObject("CollectedCoins", canvas.transform);
        Panel.AddComponent<UiRect>();
        PanelText = host.CreateObject("Text", Panel.transform).AddComponent<RtlTextLabel>();
        Panel.SetActive(false);
        var game = host.CreateObject("GameManager").AddComponent<NewGameManager>();
        game.shagerdCollectedCoinsPanel = Panel;
        game.collectedCoinsText = PanelText;
        var shop = host.CreateObject("Shop");
        Shop = shop.AddComponent<ShopPart>();
        Shop.shagerd_1_Tick = host.CreateObject("Tick1", shop.transform);
        Shop.shagerd_2_Tick = host.CreateObject("Tick2", shop.transform);
        ParentShopPanel = Hidden(host, "ParentShop");
        ShopPanel = Hidden(host, "ShopPanel");
        ShagerdPanel = Hidden(host, "ShagerdPanel");

        var apprentice = host.CreateObject("Apprentice");
        apprentice.transform.position = new Vector3(ApprenticeX, 0, 0);
        var box = apprentice.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1, 2);
        box.offset = new Vector2(0, 1);
        Visual = host.CreateObject("Visual", apprentice.transform);
        Visual.transform.localScale = new Vector3(1.25f, 1.25f, 1);
        var marker = host.CreateObject("Marker", apprentice.transform);
        Button = apprentice.AddComponent<ShagerdInteractionButton>();
        Button.spirteButton = marker;
        Button.shagerdVisual = Visual.transform;
        Button.parentShopPanel = ParentShopPanel;
        Button.shopPanel = ShopPanel;
        Button.shopShagerdPanel = ShagerdPanel;
        Player.animationController = Player.sceneObject.AddComponent<Platform.Drawing.Animator>();
        host.EndBatch();
        Headless.Step();
        return this;
    }

    public void Dispose() => Dialogue.Dispose();

    private static SceneObject Hidden(GameHost host, string name)
    {
        var panel = host.CreateObject(name);
        panel.SetActive(false);
        return panel;
    }
}
