/*
 * Gives the menu tests two small scenes made in code, so they need no shipped content. The
 * constructor registers both, loads the menu and steps once so that its components have started.
 * The builders store the components they make in the fixture's properties, which is how tests
 * reach them. Pause and Fade therefore stay null until a test has brought the game into the
 * gameplay scene.
 */
using Game.Economy;
using Game.Flow;
using Game.Menu;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;
using MenuComponent = Game.Menu.Menu;

namespace Game.Tests.Menu;

/// <summary>
/// The menu scene with the game session, the wallet, the apprentice, its cover, clicks and shop panels, and a gameplay scene with its
/// fade-in and the pause panel, both built in code and registered under their names; the menu is loaded.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public MenuFixture(float fadeDuration = 0f)
    {
        Host.Scenes.Register(MenuComponent.SceneName, new CodeScene(host => BuildMenu(host, fadeDuration)));
        Host.Scenes.Register(MenuComponent.GameplayScene, new CodeScene(BuildGameplay));
        Host.Scenes.LoadSceneNow(MenuComponent.SceneName);
        Headless.Step();
    }

    /// <summary>
    /// Initialized before the constructor's body runs, which already uses Host to register the
    /// scenes.
    /// </summary>
    public HeadlessHost Headless { get; } = new();
    public GameHost Host => Headless.Host;
    public MenuComponent Menu { get; private set; } = null!;
    public ShopPart Shop { get; private set; } = null!;
    public PauseManager Pause { get; private set; } = null!;
    public GameplayFade Fade { get; private set; } = null!;

    public bool InGameplay => Host.Scenes.activeScene?.name == MenuComponent.GameplayScene;

    public void Dispose() => Headless.Dispose();

    private void BuildMenu(GameHost host, float fadeDuration)
    {
        // Tests reach the session, the wallet and the apprentice through their static Instance,
        // not through the fixture.
        host.CreateObject("Session").AddComponent<GameSession>();
        host.CreateObject("Wallet").AddComponent<NewCoinManager>();
        host.CreateObject("Apprentice").AddComponent<Velm_NewShagerdManager>();
        var menu = host.CreateObject("Menu");
        Menu = menu.AddComponent<MenuComponent>();
        Menu.fadeDuration = fadeDuration;
        Menu.UIClick_1_Source = Click(host, "Click", menu);
        Menu.UIClick_2_Source = Click(host, "PlayClick", menu);
        var cover = host.CreateObject("Cover");
        cover.AddComponent<Canvas>();
        var black = host.CreateObject("BlackScreen", cover.transform);
        black.AddComponent<UiRect>();
        Menu.blackScreen = black.AddComponent<Image>();
        var shopPanel = host.CreateObject("Shop");
        Shop = shopPanel.AddComponent<ShopPart>();
        Shop.shopPanel = shopPanel;
        Shop.gameObj_Parent = host.CreateObject("Content", shopPanel.transform);
        Shop.shagerdPanel = host.CreateObject("Apprentices", Shop.gameObj_Parent.transform);
        // The content and the apprentice panel start hidden, while the shop object that carries
        // ShopPart stays active.
        Shop.gameObj_Parent.SetActive(false);
        Shop.shagerdPanel.SetActive(false);
        Menu.shopPanel = Shop;
        // The same object as the shop's own panel, so opening it from the menu can be checked
        // through Shop.
        Menu.shagerdPanel = Shop.shagerdPanel;
    }

    private void BuildGameplay(GameHost host)
    {
        var cover = host.CreateObject("ScreenCover");
        cover.AddComponent<Canvas>();
        var black = host.CreateObject("GameplayBlack", cover.transform);
        black.AddComponent<UiRect>();
        black.SetActive(false);
        // Sits on the cover, which stays active, and not on the black image, which starts hidden
        // and is switched on and off for the fade.
        Fade = cover.AddComponent<GameplayFade>();
        Fade.blackImage = black.AddComponent<Image>();
        var ui = host.CreateObject("PauseUI");
        ui.AddComponent<Canvas>();
        Pause = ui.AddComponent<PauseManager>();
        var panel = host.CreateObject("PausePanel", ui.transform);
        panel.AddComponent<UiRect>();
        var resume = host.CreateObject("Resume", panel.transform);
        resume.AddComponent<UiRect>();
        var button = resume.AddComponent<Button>();
        button.onClick += Pause.ResumeGame;
        // The resume button is also the panel's close button, so closing the panel by Escape
        // resumes the game the same way a click does.
        panel.AddComponent<UiPanel>().closeButton = button;
        Pause.pausePanel = panel;
    }

    private static AudioSource Click(GameHost host, string name, SceneObject parent)
    {
        var source = host.CreateObject(name, parent.transform).AddComponent<AudioSource>();
        // 2205 samples at 44100 a second are 0.05 seconds, in line with the stated length.
        source.clip = new AudioClip { id = "click", length = 0.05f, samples = new float[2205], sampleRate = 44100 };
        return source;
    }
}
