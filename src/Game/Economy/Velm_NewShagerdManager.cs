using Game.Languages;
using Game.Flow;
using Game.Menu;
using Game.Saves;
using Platform.Numbers;
using Platform.Scenes;

namespace Game.Economy;

/// <summary>
/// The apprentice: his kind, saved with the moment it was set, and the coins he earns from that moment
/// at one a second up to his kind's cap, worked out whenever a scene starts and collected into the
/// wallet. Lives for the whole run; the latest one made takes over from the one before.
/// </summary>
public sealed class Velm_NewShagerdManager : Component
{
    private const int NormalCap = 20000;
    private const int VipCap = 50000;

    private static Velm_NewShagerdManager? _instance;

    public static Velm_NewShagerdManager? Instance => _instance;

    public Shagerd CurrentShagerd = new();
    public int TotalCoins;
    public int coinsPerSecond = 1;

    /// <summary>The control that hires an apprentice (and the gifts of one) call this; setting a kind again restarts his count.</summary>
    public void SetShagerdType(ShagerdType type)
    {
        CurrentShagerd.Type = type;
        CurrentShagerd.MaxCoins = CapOf(type);
        SaveShagerd();
    }

    public void SaveShagerd()
    {
        var settings = Host.Settings;
        settings.Set(SaveKeys.ApprenticeSince, ClockText.Format(Host.Clock.Now));
        settings.Set(SaveKeys.ApprenticeSinceUtc, ClockText.FormatUtc(Host.Clock.UtcNow));
        var name = CurrentShagerd.Type.ToString();
        settings.Set(SaveKeys.ApprenticeKind, name);
        Host.Log.Info("Save String Type = " + name);
        settings.Set(SaveKeys.ApprenticeCollected, CurrentShagerd.CollectedCoins);
        settings.Save();
    }

    /// <summary>
    /// The saved kind and what he has earned since it was set. A kind that names no kind, or a time that does
    /// not read back, earns nothing and is reported; the time is then started afresh so he earns again from now.
    /// </summary>
    public void LoadShagerd()
    {
        var log = Host.Log;
        var name = Host.Settings.Get(SaveKeys.ApprenticeKind);
        log.Info("Exist = " + name);
        if (name.Length == 0)
        {
            log.Info("Doesnt Have Key");
            log.Info("ShagerdType_GetString_DoesntHave = " + name);
            log.Info("CurrentShagerdType_CurrentShagerd = " + CurrentShagerd.Type);
            ShowTicks(false);
            return;
        }
        ShowTicks(true);
        var last = Host.Settings.Get(SaveKeys.ApprenticeSince);
        log.Info("LastExitTime.Str = " + last);
        if (last.Length == 0)
        {
            return;
        }
        log.Info("lastExit String = " + last);
        if (!TryParseKind(name, out var type))
        {
            // The stored text is left as it is: a later version of the game may know it.
            log.Warning("Apprentice kind not known, nothing earned: " + name);
            return;
        }
        if (!TryTimeAway(last, out var lastExit, out var away))
        {
            log.Warning("Apprentice time not readable, nothing earned; counting again from now: " + last);
            CurrentShagerd.Type = type;
            CurrentShagerd.MaxCoins = CapOf(type);
            SaveShagerd();
            return;
        }
        log.Info("lastExit = " + ClockText.Format(lastExit));
        log.Info("TimeAway = " + away);
        // A clock set back earns nothing, and more than the 32-bit count of seconds is the cap anyway.
        var seconds = (int)Math.Clamp(Math.Truncate(away.TotalSeconds), 0, int.MaxValue);
        log.Info("SECONDS = " + seconds);
        var collected = (int)Math.Min((long)coinsPerSecond * seconds, int.MaxValue);
        log.Info("CollectedCoins = " + collected);
        CurrentShagerd.Type = type;
        CurrentShagerd.MaxCoins = CapOf(type);
        CurrentShagerd.CollectedCoins = Math.Min(collected, CurrentShagerd.MaxCoins);
        log.Info("Mathf_CollectedCoins = " + CurrentShagerd.CollectedCoins);
        log.Info("collectedCoins = " + CurrentShagerd.CollectedCoins);
        log.Info("CurrentShagerdType_EndLoad = " + CurrentShagerd.Type);
        ShowTicks(true);
    }

    /// <summary>The held coins into the wallet, with the panel that says how many; nothing when he holds none.</summary>
    public void CheckAndAddCoins()
    {
        if (CurrentShagerd.CollectedCoins <= 0)
        {
            return;
        }
        var game = NewGameManager.Instance;
        if (game.Exists())
        {
            if (game.shagerdCollectedCoinsPanel.Exists())
            {
                game.shagerdCollectedCoinsPanel.SetActive(true);
            }
            if (game.collectedCoinsText.Exists())
            {
                game.collectedCoinsText.text = GameLanguage.Number(Host, CurrentShagerd.CollectedCoins);
            }
        }
        if (NewCoinManager.Instance.Exists())
        {
            NewCoinManager.Instance.AddCoins(CurrentShagerd.CollectedCoins);
        }
        // Only the count in memory: the saved moment stays, so the next start counts from it again.
        CurrentShagerd.CollectedCoins = 0;
    }

    /// <summary>The held coins into the wallet without the panel.</summary>
    public void CheckCoins()
    {
        if (CurrentShagerd.Type == ShagerdType.None)
        {
            return;
        }
        if (NewCoinManager.Instance.Exists())
        {
            NewCoinManager.Instance.AddCoins(CurrentShagerd.CollectedCoins);
        }
        CurrentShagerd.CollectedCoins = 0;
        Host.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "سکهها اضافه شدند. سکههای فعلی: {0}", TotalCoins));
    }

    public void CancelShagerdActivePanel()
    {
        var game = NewGameManager.Instance;
        if (game.Exists() && game.shagerdCollectedCoinsPanel.Exists())
        {
            game.shagerdCollectedCoinsPanel.SetActive(false);
        }
    }

    protected override void Awake()
    {
        // The one before (the last scene's) is done: loads of scenes that each hold one would otherwise pile them up.
        if (_instance.Exists() && _instance != this)
        {
            Host.Destroy(_instance.sceneObject);
        }
        _instance = this;
        Host.KeepAlive(sceneObject);
    }

    private static int CapOf(ShagerdType type) => type switch
    {
        ShagerdType.Normal => NormalCap,
        ShagerdType.VIP => VipCap,
        _ => 0,
    };

    /// <summary>Only the names the game saves: "Normal" and "VIP", written exactly so.</summary>
    private static bool TryParseKind(string name, out ShagerdType type)
    {
        type = name switch
        {
            nameof(ShagerdType.Normal) => ShagerdType.Normal,
            nameof(ShagerdType.VIP) => ShagerdType.VIP,
            _ => ShagerdType.None,
        };
        return type != ShagerdType.None;
    }

    /// <summary>The time away counted in universal time when it was saved so, else from the local time text.</summary>
    private bool TryTimeAway(string last, out DateTime lastExit, out TimeSpan away)
    {
        away = default;
        if (!ClockText.TryParse(last, out lastExit))
        {
            return false;
        }
        away = ClockText.TryParseUtc(Host.Settings.Get(SaveKeys.ApprenticeSinceUtc), out var lastUtc)
            ? Host.Clock.UtcNow - lastUtc
            : Host.Clock.Now - lastExit;
        return true;
    }

    /// <summary>The menu's two tick marks, both shown for either kind; skipped where the shop is not loaded.</summary>
    private static void ShowTicks(bool shown)
    {
        var shop = ShopPart.Instance;
        if (!shop.Exists())
        {
            return;
        }
        if (shop.shagerd_1_Tick.Exists())
        {
            shop.shagerd_1_Tick.SetActive(shown);
        }
        if (shop.shagerd_2_Tick.Exists())
        {
            shop.shagerd_2_Tick.SetActive(shown);
        }
    }
}
