/*
 * Hires apprentices by tapping through the shipped menu's shop, then checks the offers, the wallet
 * and the saved kind. Every test gets a new instance of the class with its own headless host,
 * which the constructor fills with the shipped content and Dispose releases. OpenApprentices loads
 * the menu and goes to the apprentice panel; saved values a test wants the menu to start from must
 * be written before it.
 */
using Game.Economy;
using Game.Saves;
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Numbers;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Menu;

/// <summary>Hiring an apprentice in the shipped menu's shop, for coins, and what the menu does at its start.</summary>
public sealed class ApprenticeShopTests : IDisposable
{
    private const string Panel = "MenuPanels/Shop/Content/Card/Apprentices/";

    private readonly HeadlessHost _headless = new();

    public ApprenticeShopTests() => ShippedContent.LoadInto(_headless.Host);

    public void Dispose() => _headless.Dispose();

    private GameHost Host => _headless.Host;

    private Velm_NewShagerdManager Manager => Velm_NewShagerdManager.Instance!;

    private int Coins => NewCoinManager.Instance!.CurrentCoins;

    private SceneObject Find(string path) => Host.Scenes.Find(path) ?? throw new InvalidOperationException("nothing shown at " + path);

    /// <summary>
    /// No step is made here, so the checks that follow see what the tap call itself has done.
    /// </summary>
    private void Tap(string path) => _headless.TapCanvas(Find(path).GetComponent<UiRect>()!.CanvasRect.Center);

    private void OpenApprentices()
    {
        Host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        _headless.Step();
        Tap("MenuUI/Column/Buttons/Shop");
        Tap("MenuPanels/Shop/Content/Card/ApprenticeOffer/Button");
    }

    /// <summary>
    /// Reads a card's hire button as a pair: whether it can be pressed, and its label. The card is
    /// "Normal" or "VIP", as in the scene path.
    /// </summary>
    private (bool Open, string Words) Offer(string card) =>
        (Find(Panel + card + "/Hire").GetComponent<Button>()!.interactable, Find(Panel + card + "/Hire/Label").GetComponent<RtlTextLabel>()!.text);

    [Fact]
    public void TheNormalApprenticeIsHiredForHisPriceAndThenOnlyTheSpecialOneIsOffered()
    {
        OpenApprentices();
        Assert.Equal((true, "استخدام با ۵۰۰ سکه"), Offer("Normal"));
        Assert.Null(Host.Scenes.Find(Panel + "Shagerd1Tick"));

        Tap(Panel + "Normal/Hire");

        // A fresh wallet starts with 1000 coins, so the price of 500 leaves 500.
        Assert.Equal(500, Coins);
        Assert.Equal(ShagerdType.Normal, Manager.CurrentShagerd.Type);
        Assert.Equal("Normal", Host.Settings.GetString(SaveKeys.ApprenticeKind.Name));
        Assert.Equal((false, "شاگرد توست"), Offer("Normal"));
        // The button stays pressable with 500 coins against a price of 2000: the balance is judged
        // at the tap, not in the offer.
        Assert.Equal((true, "استخدام با ۲۰۰۰ سکه"), Offer("VIP"));
        Assert.NotNull(Host.Scenes.Find(Panel + "Shagerd1Tick"));
        Assert.NotNull(Host.Scenes.Find(Panel + "Shagerd2Tick"));
    }

    [Fact]
    public void TooFewCoinsHireNobodyAndSaySo()
    {
        OpenApprentices();

        Tap(Panel + "VIP/Hire");

        Assert.Equal(1000, Coins);
        Assert.Equal(ShagerdType.None, Manager.CurrentShagerd.Type);
        Assert.Equal("سکه کافی نیست", Find(Panel + "VIP/Message").GetComponent<RtlTextLabel>()!.text);
        // Going back and opening the panel again must clear the refusal.
        Tap(Panel + "Back");
        Tap("MenuPanels/Shop/Content/Card/ApprenticeOffer/Button");
        Assert.Equal("", Find(Panel + "VIP/Message").GetComponent<RtlTextLabel>()!.text);
    }

    [Fact]
    public void TheMenuCountsWhatTheApprenticeEarnedAwayAndTheSpecialOneOverHimPaysItOutFirst()
    {
        var clock = _headless.Clock;
        // Marks the starting gift as already given, so the wallet opens with just the 3000 set
        // below.
        Host.Settings.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        Host.Settings.SetInt(SaveKeys.Coins.Name, 3000);
        Host.Settings.SetString(SaveKeys.ApprenticeKind.Name, "Normal");
        // The hour away is 3600 seconds and yields 3600 coins, one a second.
        Host.Settings.SetString(SaveKeys.ApprenticeSince.Name, ClockText.Format(clock.Now.AddHours(-1)));

        OpenApprentices();
        Assert.Equal(3600, Manager.CurrentShagerd.CollectedCoins);
        Assert.NotNull(Host.Scenes.Find(Panel + "Shagerd2Tick"));
        Tap(Panel + "VIP/Hire");

        // The price is taken and the first apprentice's earnings are paid in, 4600 in all; the new
        // one then starts with nothing collected.
        Assert.Equal(3000 - 2000 + 3600, Coins);
        Assert.Equal((ShagerdType.VIP, 50000, 0), (Manager.CurrentShagerd.Type, Manager.CurrentShagerd.MaxCoins, Manager.CurrentShagerd.CollectedCoins));
        Assert.Equal((false, "—"), Offer("Normal"));
        Assert.Equal((false, "شاگرد توست"), Offer("VIP"));
    }
}
