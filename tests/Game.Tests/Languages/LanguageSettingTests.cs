/*
 * Drives the shipped menu with taps and key presses and checks what its widgets say and where they
 * stand in Persian and in English. Each test makes its own ShippedContent, loads the menu scene
 * and steps once before it looks anything up by scene path. One test changes the language with the
 * buttons of the open settings card, the other sets it directly and then opens the shop. Places in
 * the shop are measured from its title's centre, so one set of limits serves both reading
 * directions.
 */
using Game.Languages;
using Game.Saves;
using Game.Tests.Content;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MainMenu = Game.Menu.Menu;

namespace Game.Tests.Languages;

public class LanguageSettingTests
{
    private const string Card = "MenuPanels/Settings/Card";

    [Fact]
    public void TheSettingsLanguageButtonsChangeTheOpenPanelAndTheMenuAtOnceAndMirrorTheCard()
    {
        using var content = new ShippedContent();
        var host = content.Host;
        host.Scenes.LoadSceneNow(MainMenu.SceneName);
        content.Headless.Step();
        SceneObject Find(string path) => host.Scenes.Find(path) ?? throw new InvalidOperationException("nothing shown at " + path);
        string Text(string path) => Find(path).GetComponent<RtlTextLabel>()!.text;
        void Tap(string path)
        {
            content.Headless.TapCanvas(Find(path).GetComponent<UiRect>()!.CanvasRect.Center);
            content.Headless.Step();
        }
        Tap("MenuUI/Column/Buttons/Settings");
        // The same UiRect is read before the first switch and after both, so the open card's own
        // button has to move across and back.
        var close = Find(Card + "/Close").GetComponent<UiRect>()!;
        var persianClose = close.CanvasRect.X;
        Assert.Equal("تنظیمات", Text(Card + "/Title"));

        Tap(Card + "/LanguageRow/English");

        Assert.Equal(Language.English, GameLanguage.Current(host));
        Assert.Equal("en", host.Preferences.Get(SaveKeys.Language));
        Assert.Equal(("Settings", "Language", "Settings"), (Text(Card + "/Title"), Text(Card + "/LanguageRow/Label"), Text("MenuUI/Column/Buttons/Settings/Label")));
        Assert.True(close.CanvasRect.X > persianClose + 800f, $"the close button did not move to the right: {persianClose} to {close.CanvasRect.X}");

        Tap(Card + "/LanguageRow/Persian");

        Assert.Equal("تنظیمات", Text(Card + "/Title"));
        Assert.Equal(persianClose, close.CanvasRect.X, 0.01f);
    }

    /// <summary>
    /// The shop stands mirrored in English (its close button and coins on the right, the apprentice offer on the
    /// left and focused first, Tab going left to right, the back arrows pointing left) and as it was in Persian.
    /// </summary>
    [Theory]
    [InlineData(Language.Persian)]
    [InlineData(Language.English)]
    public void TheShopReadsTheLanguagesWayWithItsFocusGoingAlongTheOffersFromWhereReadingStarts(Language language)
    {
        const string Shop = "MenuPanels/Shop/Content/Card";
        using var content = new ShippedContent();
        var host = content.Host;
        host.Scenes.LoadSceneNow(MainMenu.SceneName);
        content.Headless.Step();
        GameLanguage.Set(host, language);
        SceneObject Find(string path) => host.Scenes.Find(path) ?? throw new InvalidOperationException("nothing shown at " + path);
        float X(string path) => Find(path).GetComponent<UiRect>()!.CanvasRect.Center.X;
        // A frame runs after the press and another after the release, so Tabs in a row reach the
        // game as separate presses.
        void Press(Key key)
        {
            content.Headless.PressKey(key);
            content.Headless.Step();
            content.Headless.ReleaseKey(key);
            content.Headless.Step();
        }
        content.Headless.TapCanvas(Find("MenuUI/Column/Buttons/Shop").GetComponent<UiRect>()!.CanvasRect.Center);
        content.Headless.Step();
        var english = language == Language.English;
        // Where reading starts: the left in English, the right in Persian.
        var start = english ? -1f : 1f;
        // The title's centre serves as the mirror axis: start * (x - middle) is positive on the
        // side where reading starts and negative on the other. A close button 450 right of the
        // title gives -450 in English, which passes the limit of -400; in Persian it must stand
        // 450 to the left for the same result.
        var middle = X(Shop + "/Title");

        Assert.True(start * (X(Shop + "/Close") - middle) < -400f, $"the close button stands at {X(Shop + "/Close")}");
        Assert.True(start * (X(Shop + "/Coins") - middle) < -200f, $"the coins stand at {X(Shop + "/Coins")}");
        // This check has no start factor because the icon stays left of its number in both
        // languages.
        Assert.True(X(Shop + "/Coins/Icon") < X(Shop + "/Coins/Text"), "the coin's icon left its number's left");
        Assert.True(start * (X(Shop + "/ApprenticeOffer") - middle) > 300f, $"the apprentice offer stands at {X(Shop + "/ApprenticeOffer")}");
        Assert.Equal(Shop + "/ApprenticeOffer/Button", PathOf(host.Ui.Focused!));
        var order = new List<string>();
        // This Tab moves off the apprentice offer and its stop is not recorded, so the list begins
        // with the second stop.
        Press(Key.Tab);
        for (var i = 0; i < 3; i++)
        {
            Press(Key.Tab);
            // Cuts the card's path and the slash after it, leaving for example "GiftOffer/Button".
            order.Add(PathOf(host.Ui.Focused!)[(Shop.Length + 1)..]);
        }
        Assert.Equal(["ItemsOffer/Button", "GiftOffer/Button", "Close"], order);

        content.Headless.TapCanvas(Find(Shop + "/ItemsOffer/Button").GetComponent<UiRect>()!.CanvasRect.Center);
        content.Headless.Step();
        Assert.True(start * (X(Shop + "/Items/Back") - middle) > 400f, $"the back arrow stands at {X(Shop + "/Items/Back")}");
        // The arrow's picture is flipped in English only, while its place follows the reading side
        // in both languages.
        Assert.Equal(english, Find(Shop + "/Items/Back").GetComponent<Image>()!.mirrored);
        Assert.True(start * (X(Shop + "/Items/Bicycle") - middle) > 0f, $"the bicycle stands at {X(Shop + "/Items/Bicycle")}");
        Assert.Equal(Shop + "/Items/Bicycle/Buy", PathOf(host.Ui.Focused!));
    }

    /// <summary>
    /// Walks up the parents and puts each name in front, so a Buy under Bicycle under Items grows
    /// from "Buy" to "Bicycle/Buy" to "Items/Bicycle/Buy" and on to the root. The result has the
    /// same form as the paths given to Scenes.Find.
    /// </summary>
    private static string PathOf(SceneObject obj)
    {
        var path = obj.name;
        for (var t = obj.transform.parent; t is not null; t = t.parent)
        {
            path = t.sceneObject.name + "/" + path;
        }
        return path;
    }
}
