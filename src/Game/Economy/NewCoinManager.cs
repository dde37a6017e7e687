using Game.Saves;
using Platform.Scenes;

namespace Game.Economy;

/// <summary>
/// The coin wallet: the balance, saved after every change, a one-time starting gift of 1000 coins, and
/// <see cref="OnCoinChanged"/> after every change. The first instance is kept and lives for the whole run.
/// </summary>
public sealed class NewCoinManager : Component
{
    private const int StartingGift = 1000;
    private const int CheatAmount = 500000;

    public static NewCoinManager? Instance { get; private set; }

    public int CurrentCoins { get; private set; }

    public event Action<int>? OnCoinChanged;

    /// <summary>Negative amounts lower the balance; a sum past the 32-bit range stops at its end instead of wrapping.</summary>
    public void AddCoins(int amount)
    {
        CurrentCoins = Saturated((long)CurrentCoins + amount);
        Save();
    }

    public bool RemoveCoins(int amount)
    {
        if (!HasEnough(amount))
        {
            return false;
        }
        CurrentCoins = Saturated((long)CurrentCoins - amount);
        Save();
        return true;
    }

    public bool HasEnough(int amount) => CurrentCoins >= amount;

    /// <summary>Forgets the balance and the gift: the next wallet made gives the gift again.</summary>
    public void ResetCoins()
    {
        Host.Settings.DeleteKey(SaveKeys.Coins);
        Host.Settings.DeleteKey(SaveKeys.FirstCoinGift);
        CurrentCoins = 0;
        OnCoinChanged?.Invoke(0);
    }

    /// <summary>A new game: the balance forgotten and the starting gift given again at once.</summary>
    public void StartOver()
    {
        ResetCoins();
        LoadCoins();
    }

    /// <summary>The balance saved is read again (a replay begins or ends).</summary>
    public void Reload() => LoadCoins();

    public void AddCheatCoins()
    {
        CurrentCoins = Saturated((long)CurrentCoins + CheatAmount);
        Save();
        Host.Log.Info("CHEAT: +500000 COINS ADDED");
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
        Host.KeepAlive(sceneObject);
        LoadCoins();
    }

    private void LoadCoins()
    {
        var gift = Host.Settings.Get(SaveKeys.FirstCoinGift);
        CurrentCoins = Host.Settings.Get(SaveKeys.Coins);
        if (CurrentCoins < 0 && gift == 1)
        {
            // No way of earning or spending leads below zero: the file was edited or spoilt.
            Host.Log.Warning($"Coins: the saved balance {CurrentCoins} is below zero; it loads as 0");
            CurrentCoins = 0;
            Save();
        }
        if (gift != 1)
        {
            // The gift replaces whatever was stored; it is not added to it.
            CurrentCoins = StartingGift;
            Host.Settings.Set(SaveKeys.FirstCoinGift, 1);
            Save();
            Host.Log.Info("FIRST REWARD +1000");
        }
        Notify();
    }

    private void Save()
    {
        Host.Settings.Set(SaveKeys.Coins, CurrentCoins);
        Host.Settings.Save();
        Notify();
    }

    private void Notify() => OnCoinChanged?.Invoke(CurrentCoins);

    private static int Saturated(long sum) => (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
}
