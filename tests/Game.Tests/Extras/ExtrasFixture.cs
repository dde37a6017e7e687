using Game.Extras;
using Game.Saves;
using Game.Tests.Content;
using Game.Tests.Story;
using Platform.Hosting;
using Platform.Storage;
using MainMenu = Game.Menu.Menu;

namespace Game.Tests.Extras;

/// <summary>The shipped menu with a saved game on disk and the player's comforts as the case gives them, and its «فصل‌ها» screen.</summary>
public sealed class ExtrasFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-extras-").FullName;

    public ExtrasFixture(int savedStep = 12, int coins = 40, int reached = 30, string seen = "", string heard = "")
    {
        // A game saved on a step, written as the game writes it, before the game starts.
        var saved = new SettingsStore(Path.Combine(_folder, GameHost.SettingsFile), Platform.Diagnostics.DevLog.Silent);
        saved.Set(SaveKeys.StoryStep, savedStep);
        saved.Set(SaveKeys.IntroFinished, 1);
        saved.Set(SaveKeys.FirstCoinGift, 1);
        saved.Set(SaveKeys.Coins, coins);
        saved.Set(SaveKeys.Followers, "Teymoor");
        saved.Set(SaveKeys.MusicVolume, 0.6f);
        saved.Save();
        var comforts = new SettingsStore(Path.Combine(_folder, GameHost.PreferencesFile), Platform.Diagnostics.DevLog.Silent);
        comforts.Set(SaveKeys.StoryReached, reached);
        comforts.Set(SaveKeys.ViewsSeen, seen);
        comforts.Set(SaveKeys.MusicHeard, heard);
        comforts.Set(SaveKeys.IntroSeen, 1);
        comforts.Save();
        Content = ShippedContent.InFolder(_folder);
        Player = new StoryPlayer(Content.Headless);
        Host.Scenes.LoadSceneNow(MainMenu.SceneName);
        Content.Headless.Step();
        Screen = Host.Scenes.Find("Extras")!.GetComponent<ExtrasScreen>()!;
    }

    public ShippedContent Content { get; }

    public StoryPlayer Player { get; }

    public GameHost Host => Content.Host;

    public HeadlessHost Headless => Content.Headless;

    public ExtrasScreen Screen { get; }

    public string SettingsFile => Host.Settings.FilePath;

    public bool InScene(string name) => Host.Scenes.activeScene?.name == name;

    /// <summary>The menu's start fades and loads the street; the step's refresh and its rain come a moment later.</summary>
    public void WaitForTheStreet()
    {
        Player.Run(() => !InScene(ShippedContent.GameplayScene), 8, "in the menu");
        Headless.StepSeconds(3f);
    }

    public void WaitForTheMenu(float seconds) => Player.Run(() => !InScene(MainMenu.SceneName), seconds, "in the replay");

    public void Dispose()
    {
        Content.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
