/*
 * Plays the shop's item rows, and what a bought item changes on a round, in a headless host loaded
 * with the shipped content. The menu tests put a wallet into the settings, load the menu and tap
 * their way to the items, then read the coins, labels and messages that follow. The street test
 * leaves the menu out: it writes the bought items straight into the settings, loads the gameplay
 * scene and compares the load, the slots and the ride. Settings are written before the scene
 * loads, so that the scene starts from them.
 */
using Game.Delivery;
using Game.Economy;
using Game.Saves;
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Menu;

/// <summary>
/// The shipped shop's things for Amir's rounds: bought once for their price, refused when the wallet is
/// short, kept in the save, and seen on the street (the bicycle under him on a round, the bag's slots).
/// </summary>
public sealed class ShopItemTests : IDisposable
{
    /// <summary>
    /// The item rows' common path; a test appends the row and its part, as in "Bicycle/Buy/Label".
    /// </summary>
    private const string Panel = "MenuPanels/Shop/Content/Card/Items/";

    private readonly HeadlessHost _headless = new();

    public ShopItemTests() => ShippedContent.LoadInto(_headless.Host);

    public void Dispose() => _headless.Dispose();

    private GameHost Host => _headless.Host;

    private int Coins => NewCoinManager.Instance!.CurrentCoins;

    /// <summary>
    /// Throws with the path in the message, so a renamed or missing object fails by name and not as
    /// a null further on.
    /// </summary>
    private SceneObject Find(string path) => Host.Scenes.Find(path) ?? throw new InvalidOperationException("nothing shown at " + path);

    /// <summary>
    /// Taps the canvas at the middle of the object's rectangle instead of calling its handler, so
    /// the object needs a UiRect.
    /// </summary>
    private void Tap(string path) => _headless.TapCanvas(Find(path).GetComponent<UiRect>()!.CanvasRect.Center);

    private string Words(string path) => Find(path).GetComponent<RtlTextLabel>()!.text;

    private void OpenItems(int coins)
    {
        // With the gift marked as given, the wallet holds exactly the coins passed in.
        Host.Settings.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        Host.Settings.SetInt(SaveKeys.Coins.Name, coins);
        Host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        _headless.Step();
        Tap("MenuUI/Column/Buttons/Shop");
        Tap("MenuPanels/Shop/Content/Card/ItemsOffer/Button");
    }

    [Fact]
    public void EachItemIsBoughtOnceForItsPriceAndKeptInTheSave()
    {
        OpenItems(1000);
        Assert.Equal("خرید با ۱۲۰ سکه", Words(Panel + "Bicycle/Buy/Label"));
        Assert.Equal("خرید با ۸۰ سکه", Words(Panel + "Bag/Buy/Label"));

        Tap(Panel + "Bicycle/Buy");
        // The second tap must cost nothing: 1000 - 120 - 80 leaves 800, while a second charge
        // would leave 680.
        Tap(Panel + "Bicycle/Buy");
        Tap(Panel + "Bag/Buy");

        Assert.Equal(1000 - 120 - 80, Coins);
        Assert.Equal("مال توست", Words(Panel + "Bicycle/Buy/Label"));
        Assert.False(Find(Panel + "Bicycle/Buy").GetComponent<Button>()!.interactable);
        // A second store on the same file shows that the purchase reached the disk; the test
        // itself never calls Save.
        var saved = new Platform.Storage.SettingsStore(Host.Settings.FilePath, Platform.Diagnostics.DevLog.Silent);
        Assert.Equal("bicycle,bag", saved.Get(SaveKeys.ShopItems));
        Assert.Equal(800, saved.Get(SaveKeys.Coins));
    }

    [Fact]
    public void TooFewCoinsBuyNothingAndSayWhereCoinsComeFrom()
    {
        OpenItems(100);

        Tap(Panel + "Bicycle/Buy");

        Assert.Equal(100, Coins);
        Assert.Equal("سکه کافی نیست؛ بسته برسان تا جمع شود.", Words(Panel + "Bicycle/Message"));
        Assert.False(ShopItems.Owns(Host.Settings, ShopItems.Bicycle));
        Assert.Equal("خرید با ۱۲۰ سکه", Words(Panel + "Bicycle/Buy/Label"));
        // The refused bicycle must leave the wallet usable: the bag's 80 still fits into 100 and
        // leaves 20.
        Tap(Panel + "Bag/Buy");
        Assert.Equal(20, Coins);
    }

    /// <summary>
    /// On the street: with the bag a load is 8 parcels in 8 slots; with the bicycle Amir rides it, faster,
    /// while he carries parcels and walks again once they are delivered. Without them, 5 and on foot.
    /// </summary>
    [Theory]
    [InlineData("", 5, false)]
    [InlineData("bag", 8, false)]
    [InlineData("bicycle,bag", 8, true)]
    public void WhatWasBoughtIsSeenOnTheStreet(string bought, int load, bool rides)
    {
        Host.Settings.SetInt(SaveKeys.StoryStep.Name, 2);
        Host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);
        Host.Settings.Set(SaveKeys.ShopItems, bought);
        Host.Scenes.LoadSceneNow(Game.Menu.Menu.GameplayScene);
        _headless.StepSeconds(1f);
        var delivery = DeliveryManager.Instance!;
        var ride = Host.Scenes.FindComponent<BicycleRide>()!;
        var player = ride.player!;

        // Fills the load without a walk to the post office; the step after it lets the ride and
        // the slots follow the new count.
        delivery.FillPackages();
        _headless.Step();

        Assert.Equal(load, delivery.CurrentPackages);
        // A load above 5 stands for owning the bag: 8 expects the bag's row, 5 expects none.
        Assert.Equal(load > 5, Host.Scenes.Find("GameplayUI/Packages/BagRow") is not null);
        Assert.Equal(load, DeliveryUI.Instance!.slots.Count(s => s!.activeInHierarchy));
        Assert.Equal(rides, ride.Riding);
        Assert.Equal(rides, ride.bicycle!.activeSelf);
        Assert.Equal(rides ? 1.7f : 1f, player.speedFactor);

        while (delivery.CurrentPackages > 0)
        {
            delivery.RemovePackage();
        }
        _headless.Step();
        Assert.False(ride.Riding);
        Assert.False(ride.bicycle.activeSelf);
        Assert.Equal(1f, player.speedFactor);
    }
}
