using Game.Characters;
using Game.Economy;
using Game.Saves;
using Game.Story;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Menu;

/// <summary>
/// The menu's choice between going on and starting over. With progress saved, "continue" leads on and a
/// new game asks first, then forgets the story's step, the followers, the coins, the apprentice and the
/// intro; the volumes and the other settings stay. Without progress the new game is the first button: it
/// only plays, so coins from gift codes redeemed before are kept.
/// </summary>
public sealed class NewGameMenu : Component
{
    // What a new game forgets, besides the step: the saved followers, and what the intro and the
    // apprentice remember.
    private static readonly ISaveKey[] ProgressKeys =
    [
        SaveKeys.StoryStep, SaveKeys.ResetStep, SaveKeys.Followers, SaveKeys.IntroFinished, SaveKeys.IntroStage,
        SaveKeys.ApprenticeKind, SaveKeys.ApprenticeSince, SaveKeys.ApprenticeSinceUtc,
        SaveKeys.ApprenticeCollected, SaveKeys.Coins, SaveKeys.FirstCoinGift, SaveKeys.ShopItems,
    ];

    /// <summary>Shown only with progress saved.</summary>
    public SceneObject? continueButton;

    /// <summary>The new game as the first button, when there is nothing to go on with.</summary>
    public SceneObject? startButton;

    /// <summary>The new game beside "continue".</summary>
    public SceneObject? newGameButton;

    /// <summary>Asks whether to start over, when there is progress to lose.</summary>
    public SceneObject? confirmPanel;

    /// <summary>A step reached, the intro begun or seen, or an apprentice hired.</summary>
    public static bool HasProgress(SettingsStore store) =>
        store.Get(SaveKeys.StoryStep) != 0 || store.Get(SaveKeys.IntroFinished) == 1 || store.HasKey(SaveKeys.IntroStage) ||
        store.Get(SaveKeys.ApprenticeKind).Length > 0;

    public void NewGame()
    {
        if (!HasProgress(Host.Settings))
        {
            Play();
        }
        else if (confirmPanel.Exists())
        {
            confirmPanel.SetActive(true);
        }
        else
        {
            StartOver();
        }
    }

    public void ConfirmNewGame()
    {
        Show(confirmPanel, false);
        StartOver();
    }

    public void CancelNewGame() => Show(confirmPanel, false);

    protected override void Start()
    {
        var progress = HasProgress(Host.Settings);
        Show(continueButton, progress);
        Show(newGameButton, progress);
        Show(startButton, !progress);
        Show(confirmPanel, false);
    }

    /// <summary>Forgets the progress, in the store and in the managers that live for the whole run, and plays.</summary>
    private void StartOver()
    {
        var store = Host.Settings;
        foreach (var key in ProgressKeys)
        {
            store.DeleteKey(key);
        }
        store.Save();
        var progress = ProgressManager.Instance;
        if (progress.Exists())
        {
            progress.pendingStep = null;
            progress.ResetProgress();
        }
        if (NewCoinManager.Instance.Exists())
        {
            NewCoinManager.Instance.StartOver();
        }
        var apprentice = Velm_NewShagerdManager.Instance;
        if (apprentice.Exists())
        {
            apprentice.CurrentShagerd = new Shagerd();
            apprentice.LoadShagerd();
        }
        Host.Log.Info("New game: the progress is forgotten");
        Play();
    }

    private static void Play()
    {
        if (Menu.Instance.Exists())
        {
            Menu.Instance.PlayGame();
        }
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
