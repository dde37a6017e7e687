using Game.Languages;
using Game.Saves;
using Game.Tests.Content;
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
}
