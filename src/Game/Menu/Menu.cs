using Game.Economy;
using Game.Flow;
using Game.Gifts;
using Platform.Audio;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Menu;

/// <summary>
/// The main menu: starts the game with a fade to black and the gameplay scene (which fades in from black,
/// told so by the game session), opens the shop and the apprentice panel, and turns the gifts collected
/// on the gift phone into coins or an apprentice.
/// </summary>
public sealed class Menu : Component
{
    public const string SceneName = "Menu";
    public const string GameplayScene = "Remake_Gameplay";

    // The black screen holds this long before the gameplay scene is loaded.
    private const float HoldBeforeLoad = 1f;

    // The gift categories the menu rewards: coins (the item is the amount) and the two apprentices;
    // the others are shown and collected but give nothing.
    private const int CoinsCategory = RewardCategory.Coins;
    private const int ApprenticeCategory = 702;
    private const int VipApprenticeCategory = 703;

    public static Menu? Instance { get; private set; }

    public SceneObject? shagerdPanel;
    public ShopPart? shopPanel;
    public Image? blackScreen;

    /// <summary>Seconds of game time of the start fade.</summary>
    public float fadeDuration;

    /// <summary>The click of the panel buttons.</summary>
    public AudioSource? UIClick_1_Source;

    /// <summary>The click of the play button.</summary>
    public AudioSource? UIClick_2_Source;

    private giftCollected? _onCollected;

    public void PlayGame() => SetDelayForStartingGame();

    public void SetDelayForStartingGame()
    {
        if (UIClick_2_Source.Exists())
        {
            UIClick_2_Source.Play();
        }
        FadeToBlack();
    }

    /// <summary>The game start without the click.</summary>
    public void FadeToBlack() => StartRoutine(FadeBlackScreenToStart());

    public void OpenShopPanel()
    {
        if (shopPanel.Exists())
        {
            shopPanel.OpenShopPanel();
        }
    }

    public void OpenShagerdPanel()
    {
        if (UIClick_1_Source.Exists())
        {
            UIClick_1_Source.Play();
        }
        if (shagerdPanel.Exists())
        {
            shagerdPanel.SetActive(true);
        }
    }

    /// <summary>Ends the run: the desktop window closes.</summary>
    public void QuitGame() => Host.Quit();

    /// <summary>A gift collected on the phone: coins for category -1, the item being the amount; an apprentice for 702 and 703.</summary>
    public void FetchGifts_OnCollected(int categoryIndex, int item)
    {
        switch (categoryIndex)
        {
            case CoinsCategory when NewCoinManager.Instance.Exists():
                NewCoinManager.Instance.AddCoins(item);
                break;
            case ApprenticeCategory or VipApprenticeCategory when Velm_NewShagerdManager.Instance.Exists():
                Velm_NewShagerdManager.Instance.SetShagerdType(categoryIndex == ApprenticeCategory ? ShagerdType.Normal : ShagerdType.VIP);
                break;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        _onCollected = FetchGifts_OnCollected;
    }

    protected override void Start()
    {
        // What the apprentice earned while the game was away, and the shop's tick marks.
        if (Velm_NewShagerdManager.Instance.Exists())
        {
            Velm_NewShagerdManager.Instance.LoadShagerd();
        }
        if (blackScreen.Exists())
        {
            blackScreen.color = new Platform.Drawing.Color(0f, 0f, 0f, 1f);
            blackScreen.sceneObject.SetActive(false);
        }
        FetchGifts.OnCollected += _onCollected;
    }

    protected override void OnDestroy()
    {
        FetchGifts.OnCollected -= _onCollected;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Fades the cover in over <see cref="fadeDuration"/>, holds it a second, then replaces the menu with
    /// the gameplay scene. A second start beside the first ends in the same load.
    /// </summary>
    private IEnumerator<Wait> FadeBlackScreenToStart()
    {
        if (blackScreen.Exists())
        {
            blackScreen.sceneObject.SetActive(true);
            var color = blackScreen.color;
            var elapsed = 0f;
            while (elapsed < fadeDuration)
            {
                elapsed += Host.Time.deltaTime;
                blackScreen.color = color.WithAlpha(Math.Clamp(elapsed / fadeDuration, 0f, 1f));
                yield return Wait.NextFrame;
            }
        }
        // The gameplay scene reads this and fades in from black.
        if (GameSession.Instance.Exists())
        {
            GameSession.Instance.cameFromMenu = true;
        }
        yield return Wait.ForSeconds(HoldBeforeLoad);
        Host.Scenes.LoadScene(GameplayScene);
    }
}
