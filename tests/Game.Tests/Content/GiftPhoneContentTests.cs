/*
 * Plays the gift phone from the shop's button to the paid-out coins on a headless host. The
 * constructor runs before each test: it sets the server address, loads the content, opens the menu
 * and steps once, and the tests then reach the phone through FetchGifts.Instance. Requests go to a
 * transport that answers only when a test tells it to, so what was sent can be checked before the
 * reply arrives. Collected gifts are noted by a handler on a static event, which Dispose must take
 * off again.
 */
using Game.Gifts;
using Game.Tests.Gifts;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Content;

/// <summary>The gift phone of the shipped menu, opened from the shop and worked with the pointer on its drawn keys.</summary>
public sealed class GiftPhoneContentTests : IDisposable
{
    private readonly PendingTransport _transport = new();
    private readonly HeadlessHost _headless;
    private readonly List<(int, int)> _collected = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added. The event is
    /// static, so a handler left on it would go on collecting after this test's host is gone.
    /// </summary>
    private readonly giftCollected _record;

    public GiftPhoneContentTests()
    {
        _headless = new HeadlessHost(http: _transport);
        // As the game's own server gives it; with no address the phone sends nothing.
        _headless.Host.ServiceUrls[Game.Saves.SaveKeys.GiftServerUrl.Name] = GiftsFixture.Url;
        ShippedContent.LoadInto(_headless.Host);
        _headless.Host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        _headless.Step();
        _record = (category, item) => _collected.Add((category, item));
        FetchGifts.OnCollected += _record;
    }

    public void Dispose()
    {
        FetchGifts.OnCollected -= _record;
        _headless.Dispose();
    }

    /// <summary>
    /// Read anew at each use, and null until the menu scene has been loaded.
    /// </summary>
    private FetchGifts Fetch => FetchGifts.Instance!;

    private Phone Phone => Fetch.phone!;

    [Fact]
    public void TheShopsPhoneOpensTheKeypadThatTypesAndDialsAndTheCollectedGiftBecomesCoins()
    {
        var scenes = _headless.Host.Scenes;
        var wallet = Game.Economy.NewCoinManager.Instance!;
        Tap(scenes.Find("MenuUI/Column/Buttons/Shop")!);
        Tap(scenes.Find("MenuPanels/Shop/Content/Card/GiftOffer/Button")!);
        Assert.True(Phone.IsOpen);

        var keys = new List<PhoneKey>();
        _headless.Host.Scenes.FindComponents(keys);
        // Ordinal order puts # (35) before * (42) before the digits (48 to 57). Comparing the
        // whole string also catches a missing key and one drawn twice.
        Assert.Equal("#*0123456789", string.Concat(keys.Select(k => k.character).Order(StringComparer.Ordinal)));
        foreach (var c in "*55#")
        {
            Tap(keys.Single(k => k.character == c.ToString()).sceneObject);
        }
        Assert.Equal("*55#", Phone.screenText!.text);
        Tap(Phone.dialButton!.sceneObject);

        // Dialling sends one request, with the typed code in the form field named "email".
        Assert.Equal(1, _transport.Count);
        Assert.Equal(("email", "*55#"), (_transport[0].Fields[0].Key, _transport[0].Fields[0].Value));
        // The second and third lines of the answer come back below as the category (-1) and the
        // item (500) that the collected event reports.
        _transport.Answer(0, "done\n-1\n500\nهدیه‌ی شروع کار\n---\n");
        _headless.Step();
        var section = Phone.giftsWindow!.giftSection!;
        Assert.True(section.IsShown);
        Assert.Equal("۵۰۰ سکه", section.itemNameText!.text);
        Assert.Equal("gift_icon_coins", section.itemImage!.art!.id);

        Tap(section.collectButton!.sceneObject);
        Assert.Equal([(-1, 500)], _collected);
        Assert.False(Phone.giftsWindow.IsOpen);
        // The gift adds its 500 to the 1000 the wallet starts with. The settings are checked as
        // well, since a sum held only in the manager would be lost on the next launch.
        Assert.Equal(1500, wallet.CurrentCoins);
        Assert.Equal(1500, _headless.Host.Settings.GetInt("PLAYER_COINS"));

        Press(Key.Escape);
        Assert.False(Phone.IsOpen);
        // Escape closed the phone only: the shop under it stays open.
        Assert.NotNull(scenes.Find("MenuPanels/Shop/Content"));
        Assert.Equal(0, _headless.Log.Count(LogLevel.Warning, "FetchGifts: no gift section to listen to"));
    }

    /// <summary>A click leaves no keyboard focus on the key it pressed: Enter still sends what was typed.</summary>
    [Theory]
    [InlineData("Reset", "*55#", "*702#", "*702#")]
    [InlineData("*", "", "702#", "*702#")]
    public void AfterAClickOnAKeyEnterSendsTheCode(string clicked, string typedBefore, string typedAfter, string sent)
    {
        var scenes = _headless.Host.Scenes;
        Tap(scenes.Find("MenuUI/Column/Buttons/Shop")!);
        Tap(scenes.Find("MenuPanels/Shop/Content/Card/GiftOffer/Button")!);
        _headless.Type(typedBefore);
        _headless.Step();
        var keys = new List<PhoneKey>();
        scenes.FindComponents(keys);
        // First row: *55# is typed, Reset empties it, and *702# is typed afresh. Second row:
        // nothing is typed, the click gives *, and 702# completes it to *702#. Both must send the
        // same code.
        Tap(clicked == "Reset" ? Phone.resetButton!.sceneObject : keys.Single(k => k.character == clicked).sceneObject);
        _headless.Type(typedAfter);
        _headless.Step();
        // Typing moves no focus, so no ring shows.
        Assert.False(_headless.Host.Ui.FocusVisible);

        Press(Key.Enter);

        Assert.Equal(1, _transport.Count);
        Assert.Equal(("email", sent), (_transport[0].Fields[0].Key, _transport[0].Fields[0].Value));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(702)]
    [InlineData(703)]
    public void EachCategoryTheMenuRewardsHasAPictureAndAName(int category)
    {
        // Single fails on a category that is missing and also on one listed twice.
        var look = Assert.Single(Fetch.categories, c => c.categoryIndex == category);
        Assert.NotNull(look.icon);
        Assert.NotEqual("", look.textFormat);
    }

    private void Press(Key key)
    {
        // The step between press and release gives the game a frame in which the key is down; the
        // last step lets it see the release.
        _headless.PressKey(key);
        _headless.Step();
        _headless.ReleaseKey(key);
        _headless.Step();
    }

    /// <summary>
    /// Clicks the middle of the control as laid out on the canvas instead of calling its handler,
    /// so the pointer's own path is tested too.
    /// </summary>
    private void Tap(SceneObject target) => _headless.TapCanvas(target.GetComponent<UiRect>()!.CanvasRect.Center);
}
