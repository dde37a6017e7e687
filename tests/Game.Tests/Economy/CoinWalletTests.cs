/*
 * Checks the coin wallet's balance, what it writes to disk and what it announces to listeners,
 * then the counter and the developer keys that work on it. The nested Wallet writes the stored
 * keys first, then makes the manager with a listener already attached, so the announcements of
 * loading are recorded too. Cases then change the balance and compare three things: the value in
 * memory, the file read afresh, and the list of announcements. The manager is a single shared
 * instance, so a case that wants a new one destroys the old one first.
 */
using Game.Economy;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Economy;

public class CoinWalletTests
{
    /// <summary>A wallet made on a store that holds the given keys, with every balance it announced.</summary>
    private sealed class Wallet : IDisposable
    {
        /// <summary>
        /// A null leaves the key unwritten, which is how a first run looks to the wallet. The keys
        /// have to be set before Make, because the balance is read as the manager comes to life.
        /// </summary>
        public Wallet(int? coins = null, int? gift = null, string? folder = null)
        {
            Headless = new HeadlessHost(folder);
            var host = Headless.Host;
            if (coins is not null)
            {
                host.Settings.SetInt(SaveKeys.Coins.Name, coins.Value);
            }
            if (gift is not null)
            {
                host.Settings.SetInt(SaveKeys.FirstCoinGift.Name, gift.Value);
            }
            host.Scenes.CreateScene("Test");
            Manager = Make(host, Announced);
        }

        public HeadlessHost Headless { get; }
        public NewCoinManager Manager { get; }
        public List<int> Announced { get; } = [];
        /// <summary>
        /// Each use opens the settings file again, so a check through it proves that a value
        /// reached the disk and not just the running host's memory.
        /// </summary>
        public SettingsStore Saved => new(Headless.Host.Settings.FilePath, DevLog.Silent);

        /// <summary>A wallet whose listener is in place before its creation work runs.</summary>
        public static NewCoinManager Make(GameHost host, List<int> announced)
        {
            var holder = host.CreateObject("CoinManager");
            // Activating the holder is what starts the creation work, so it stays off until the
            // listener is added; otherwise the announcements made while loading would be missed.
            holder.SetActive(false);
            var manager = holder.AddComponent<NewCoinManager>();
            manager.OnCoinChanged += announced.Add;
            holder.SetActive(true);
            return manager;
        }

        public void Dispose() => Headless.Dispose();
    }

    /// <summary>
    /// Only a gift mark of 1 counts as given, so a missing mark, 0 and 7 all bring the gift. It
    /// replaces the stored 250 with 1000 and does not add up to 1250.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(250, null)]
    [InlineData(250, 0)]
    [InlineData(250, 7)]
    public void TheStartingGiftReplacesWhateverWasStoredAndIsSavedOnce(int? stored, int? gift)
    {
        using var w = new Wallet(stored, gift);

        Assert.Equal(1000, w.Manager.CurrentCoins);
        Assert.Equal(1000, w.Saved.GetInt(SaveKeys.Coins.Name));
        Assert.Equal(1, w.Saved.GetInt(SaveKeys.FirstCoinGift.Name));
        // Two announcements are expected when the gift is given, both already at 1000; a wallet
        // whose gift was given before announces once.
        Assert.Equal([1000, 1000], w.Announced);
        Assert.Single(w.Headless.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "FIRST REWARD +1000");
    }

    /// <summary>A balance below zero, which nothing in the game leads to, is a spoilt file: it loads as 0, saved, with a warning.</summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ASavedBalanceBelowZeroLoadsAsZeroWithAWarning(int stored)
    {
        using var w = new Wallet(stored, gift: 1);

        Assert.Equal(0, w.Manager.CurrentCoins);
        // The default of -7 tells a saved 0 from a key that is missing.
        Assert.Equal(0, w.Saved.GetInt(SaveKeys.Coins.Name, -7));
        Assert.Equal(0, w.Announced[^1]);
        Assert.Single(w.Headless.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == $"Coins: the saved balance {stored} is below zero; it loads as 0");
    }

    [Fact]
    public void AGiftAlreadyGivenLeavesTheStoredBalanceAndTheNextRunFindsEveryChange()
    {
        // Both wallets share a folder of the test's own, which has to outlast the first host. The
        // first is disposed before the second opens it, and the second is disposed at the end of
        // the try block, before the folder is deleted.
        var folder = Path.Combine(Path.GetTempPath(), "amir-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Wallet(folder: folder))
            {
                first.Manager.AddCoins(5);
                Assert.True(first.Manager.RemoveCoins(200));
                // The first run's gift of 1000, plus 5, less 200.
                Assert.Equal(805, first.Saved.GetInt(SaveKeys.Coins.Name));
            }
            using var second = new Wallet(folder: folder);

            Assert.Equal(805, second.Manager.CurrentCoins);
            Assert.Equal([805], second.Announced);
            Assert.DoesNotContain(second.Headless.Log.Lines, l => l.Text == "FIRST REWARD +1000");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A cost equal to the balance can be paid, and one coin more is refused. A cost of 0 succeeds
    /// even with an empty wallet and is still announced; a cost of -10 adds 10.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(300, 301, false, 300)]
    [InlineData(300, 0, true, 300)]
    [InlineData(0, 0, true, 0)]
    [InlineData(300, -10, true, 310)]
    public void RemovingPaysOnlyWhatTheWalletHolds(int balance, int cost, bool paid, int after)
    {
        using var w = new Wallet(balance, 1);
        // Loading has already announced the balance; clearing the list leaves only what the
        // removal announces.
        w.Announced.Clear();

        Assert.Equal(paid, w.Manager.HasEnough(cost));
        Assert.Equal(paid, w.Manager.RemoveCoins(cost));

        Assert.Equal(after, w.Manager.CurrentCoins);
        // A refusal saves nothing and tells no one.
        Assert.Equal(paid ? [after] : [], w.Announced);
        Assert.Equal(paid ? after : balance, w.Saved.GetInt(SaveKeys.Coins.Name, balance));
    }

    /// <summary>
    /// The first row would pass the largest int by 2 and stops there. The stored -5 loads as 0
    /// before anything is added, so its sum is int.MinValue itself. The last row shows that adding
    /// a negative amount may leave the balance below zero, at -15.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 3, 5, int.MaxValue)]
    [InlineData(2_000_000_000, 500_000_000, int.MaxValue)]
    [InlineData(-5, int.MinValue, int.MinValue)]
    [InlineData(10, -25, -15)]
    public void SumsStopAtTheEndsOfTheRangeInsteadOfWrapping(int balance, int amount, int after)
    {
        using var w = new Wallet(balance, 1);

        w.Manager.AddCoins(amount);

        Assert.Equal(after, w.Manager.CurrentCoins);
        Assert.Equal(after, w.Saved.GetInt(SaveKeys.Coins.Name));
    }

    [Fact]
    public void ResetForgetsTheGiftSoTheNextWalletGivesItAgain()
    {
        using var w = new Wallet(4000, 1);
        w.Announced.Clear();

        w.Manager.ResetCoins();
        Assert.Equal(0, w.Manager.CurrentCoins);
        Assert.Equal([0], w.Announced);
        Assert.False(w.Headless.Host.Settings.HasKey(SaveKeys.Coins.Name));

        // The old manager has to go first: while it lives, a newly made one is removed as a second
        // wallet and gives no gift.
        w.Headless.Host.Destroy(w.Manager.sceneObject);
        var again = Wallet.Make(w.Headless.Host, []);
        Assert.Same(again, NewCoinManager.Instance);
        Assert.Equal(1000, again.CurrentCoins);
    }

    [Fact]
    public void ASecondWalletIsRemovedAndTheFirstLivesAcrossSceneLoads()
    {
        using var w = new Wallet(50, 1);
        var host = w.Headless.Host;

        var second = Wallet.Make(host, []);
        // The second wallet is removed while Make runs, as its holder is activated, so the
        // reference it returns is to an object that no longer exists.
        Assert.False(second.sceneObject.Exists());
        Assert.Same(w.Manager, NewCoinManager.Instance);

        host.Scenes.Register("Other", new CodeScene(_ => { }));
        host.Scenes.LoadSceneNow("Other");
        Assert.True(w.Manager.sceneObject.Exists());
    }

    [Fact]
    public void TheCounterShowsTheBalanceInPersianDigitsAndFollowsItOnlyWhileShown()
    {
        using var w = new Wallet(1025, 1);
        var host = w.Headless.Host;
        var counter = host.CreateObject("Counter");
        var label = counter.AddComponent<RtlTextLabel>();
        var ui = counter.AddComponent<NewCoinUI>();
        // The counter is switched off while it gets its label, so that enabling it is what shows
        // the balance and starts it following.
        ui.enabled = false;
        ui.coinText = label;

        ui.enabled = true;
        Assert.Equal("۱۰۲۵", label.text);
        // 1025 less 1030 is -5, shown with the minus sign before the Persian digit.
        w.Manager.AddCoins(-1030);
        Assert.Equal("-۵", label.text);

        ui.enabled = false;
        w.Manager.AddCoins(5);
        // The balance is now 0, but a disabled counter keeps the last text it showed.
        Assert.Equal("-۵", label.text);
    }

    [Fact]
    public void ACounterMadeBeforeTheWalletKeepsItsAuthoredText()
    {
        using var headless = new HeadlessHost();
        headless.Host.Scenes.CreateScene("Test");
        var label = headless.Host.CreateObject("Counter").AddComponent<RtlTextLabel>();
        label.text = "—";
        headless.Host.CreateObject("Ui").AddComponent<NewCoinUI>().coinText = label;

        // This wallet gives its gift of 1000, yet a counter that was enabled before there was a
        // wallet does not pick it up.
        Wallet.Make(headless.Host, []);

        Assert.Equal("—", label.text);
    }

    [Theory]
    [InlineData(Key.C, 500_100)]
    [InlineData(Key.R, 0)]
    public void TheDeveloperKeysNeedControlAndShift(Key key, int after)
    {
        using var w = new Wallet(100, 1);
        w.Manager.sceneObject.AddComponent<CoinCheatKeys>();
        var headless = w.Headless;
        headless.Step();

        // The key is tried alone, then with Control, and neither may change the 100 coins. It is
        // released after each try so that the next one is a fresh press.
        headless.PressKey(key);
        headless.Step();
        headless.ReleaseKey(key);
        headless.PressKey(Key.Control);
        headless.PressKey(key);
        headless.Step();
        headless.ReleaseKey(key);
        headless.Step();
        Assert.Equal(100, w.Manager.CurrentCoins);

        // Control is still down from the try before, so adding Shift completes the combination: C
        // gives 100 + 500000, R resets to 0.
        headless.PressKey(Key.Shift);
        headless.PressKey(key);
        headless.Step();

        Assert.Equal(after, w.Manager.CurrentCoins);
        Assert.Equal(key == Key.C, headless.Log.Lines.Any(l => l.Text == "CHEAT: +500000 COINS ADDED"));
    }

    [Fact]
    public void TheGameAsPlayersGetItHasNoCoinKeys()
    {
        using var w = new Wallet(100, 1);
        w.Manager.sceneObject.AddComponent<CoinCheatKeys>();
        var headless = w.Headless;
        headless.Step();
        // The switch is static and shared by the whole test run, so it is put back in the finally
        // block even when a step throws; otherwise later cases would find the keys dead.
        Game.Flow.DebugKeys.Enabled = false;
        try
        {
            headless.PressKey(Key.Control);
            headless.PressKey(Key.Shift);
            headless.PressKey(Key.C);
            headless.Step();
        }
        finally
        {
            Game.Flow.DebugKeys.Enabled = true;
        }

        Assert.Equal(100, w.Manager.CurrentCoins);
    }
}
