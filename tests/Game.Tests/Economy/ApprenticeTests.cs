/*
 * Checks how the apprentice turns elapsed time into coins, with a clock, settings and wallet the
 * cases control. A kind and a start moment are saved first, then the fixture's Start loads them
 * and the seconds since that moment become held coins, up to the kind's cap. Saved values
 * therefore have to be in place before Start, and once the clock has moved the cases call
 * LoadShagerd to count again. Collecting moves the held coins into a wallet that begins at 1000,
 * either by a direct call or at the end of a walk begun by a tap.
 */
using System.Numerics;
using Game.Economy;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Numbers;
using Platform.Scenes;

namespace Game.Tests.Economy;

public class ApprenticeTests
{
    /// <summary>
    /// The fixture's clock has to stand at this moment: saved starts are written as offsets from
    /// it, and a start saved "now" is expected to read back as its text.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private static string Text(DateTime time) => ClockText.Format(time);

    /// <summary>
    /// Two hours are 7200 seconds, below both caps. Ten hours are 36000, which the Normal cap cuts
    /// to 20000 while the VIP cap of 50000 leaves it whole.
    /// </summary>
    [Theory]
    [InlineData("Normal", 2, 7200, 20000)]
    [InlineData("Normal", 10, 20000, 20000)]
    [InlineData("VIP", 2, 7200, 50000)]
    [InlineData("VIP", 10, 36000, 50000)]
    public void HeEarnsACoinASecondUpToTheCapOfHisKind(string kind, int hours, int held, int cap)
    {
        using var f = new ApprenticeFixture();
        f.Saved(kind, Text(Noon.AddHours(-hours)));

        f.Start();

        Assert.Equal(Enum.Parse<ShagerdType>(kind), f.Manager.CurrentShagerd.Type);
        Assert.Equal(cap, f.Manager.CurrentShagerd.MaxCoins);
        Assert.Equal(held, f.Manager.CurrentShagerd.CollectedCoins);
        // The log gives the seconds before the cap, so the Normal row of ten hours logs 36000
        // though only 20000 coins are held.
        Assert.Contains(f.Headless.Log.Lines, l => l.Text == "SECONDS = " + hours * 3600);
        Assert.True(f.Shop.shagerd_1_Tick!.activeSelf && f.Shop.shagerd_2_Tick!.activeSelf);
    }

    /// <summary>
    /// Collecting empties what he holds but leaves the saved start where it was, so loading again
    /// counts the same ten hours and finds 20000 once more.
    /// </summary>
    [Fact]
    public void CollectedCoinsGoIntoTheWalletWithThePanelAndTheNextStartCountsFromTheSameMoment()
    {
        using var f = new ApprenticeFixture();
        f.Saved("Normal", Text(Noon.AddHours(-10)));
        f.Start();

        f.Manager.CheckAndAddCoins();
        Assert.True(f.Panel.activeSelf);
        Assert.Equal("۲۰۰۰۰", f.PanelText.text);
        Assert.Equal(21000, f.Wallet.CurrentCoins);
        Assert.Equal(0, f.Manager.CurrentShagerd.CollectedCoins);
        // The panel is closed by hand first, so that the next collection, with nothing held, can
        // show that it does not open it again.
        f.Manager.CancelShagerdActivePanel();
        Assert.False(f.Panel.activeSelf);

        f.Manager.CheckAndAddCoins();
        Assert.False(f.Panel.activeSelf);
        Assert.Equal(21000, f.Wallet.CurrentCoins);

        f.Manager.LoadShagerd();
        Assert.Equal(20000, f.Manager.CurrentShagerd.CollectedCoins);
    }

    /// <summary>
    /// The new start is saved as Noon while the 10800 coins of the first three hours are stored
    /// apart from it. Collecting them gives 1000 + 10800 = 11800. An hour later a load finds 3600,
    /// not the 14400 that four hours from the old start would give.
    /// </summary>
    [Fact]
    public void ChoosingAKindSavesItWithThisMomentSoTheCountStartsAgainButWhatHeHoldsCanStillBeCollected()
    {
        using var f = new ApprenticeFixture();
        f.Saved("Normal", Text(Noon.AddHours(-3)));
        f.Start();
        Assert.Equal(10800, f.Manager.CurrentShagerd.CollectedCoins);

        f.Manager.SetShagerdType(ShagerdType.VIP);

        Assert.Equal("VIP", f.Host.Settings.GetString(SaveKeys.ApprenticeKind.Name));
        Assert.Equal(Text(Noon), f.Host.Settings.GetString(SaveKeys.ApprenticeSince.Name));
        Assert.Equal(10800, f.Host.Settings.GetInt(SaveKeys.ApprenticeCollected.Name));
        Assert.Contains(f.Headless.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Save String Type = VIP");
        Assert.Equal((ShagerdType.VIP, 50000, 10800), (f.Manager.CurrentShagerd.Type, f.Manager.CurrentShagerd.MaxCoins, f.Manager.CurrentShagerd.CollectedCoins));
        f.Manager.CheckAndAddCoins();
        Assert.Equal(11800, f.Wallet.CurrentCoins);

        f.Clock.Advance(TimeSpan.FromHours(1));
        f.Manager.LoadShagerd();
        Assert.Equal(3600, f.Manager.CurrentShagerd.CollectedCoins);
    }

    /// <summary>
    /// With a universal time saved, the count is the difference of the universal times: 22:30 to
    /// 00:30 is 7200 seconds, though the local clock went from 01:00 to 04:00. Without one, those
    /// three local hours count as 10800.
    /// </summary>
    [Theory]
    // Clocks put forward an hour in spring: 2 real hours show as 3 on the local clock.
    [InlineData("2026-03-22 01:00:00", "2026-03-21T22:30:00Z", 2026, 3, 22, 4, 0, 2026, 3, 22, 0, 30, 7200)]
    // And back an hour in autumn: 2 real hours show as 1.
    [InlineData("2026-09-22 01:00:00", "2026-09-21T21:30:00Z", 2026, 9, 22, 2, 0, 2026, 9, 21, 23, 30, 7200)]
    // A save of an older version, without the universal time: the local clock is all there is.
    [InlineData("2026-03-22 01:00:00", null, 2026, 3, 22, 4, 0, 2026, 3, 22, 0, 30, 10800)]
    public void ADaylightSavingChangeNeitherAddsNorRemovesAnHour(string local, string? utc,
        int y, int mo, int d, int h, int mi, int uy, int umo, int ud, int uh, int umi, int held)
    {
        using var f = new ApprenticeFixture();
        f.Saved("VIP", local, utc);
        // Local and universal time are set separately because the case depends on the distance
        // between them changing after the save.
        f.Clock.Now = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local);
        f.Clock.UtcNow = new DateTime(uy, umo, ud, uh, umi, 0, DateTimeKind.Utc);

        f.Start();

        Assert.Equal(held, f.Manager.CurrentShagerd.CollectedCoins);
    }

    /// <summary>
    /// The 700 milliseconds are dropped from both saved texts. After 90 seconds the clock is 90.7
    /// seconds past the saved moment, and the count keeps the whole 90.
    /// </summary>
    [Fact]
    public void TheMomentIsSavedBothWaysAndReadsBackToTheSecond()
    {
        using var f = new ApprenticeFixture();
        f.Clock.Now = new DateTime(2026, 3, 22, 1, 2, 3, 700, DateTimeKind.Local);
        f.Clock.UtcNow = new DateTime(2026, 3, 21, 22, 32, 3, 700, DateTimeKind.Utc);
        f.Start();

        f.Manager.SetShagerdType(ShagerdType.Normal);

        Assert.Equal("2026-03-22 01:02:03", f.Host.Settings.GetString(SaveKeys.ApprenticeSince.Name));
        Assert.Equal("2026-03-21T22:32:03Z", f.Host.Settings.GetString(SaveKeys.ApprenticeSinceUtc.Name));
        f.Clock.Advance(TimeSpan.FromSeconds(90));
        f.Manager.LoadShagerd();
        Assert.Equal(90, f.Manager.CurrentShagerd.CollectedCoins);
    }

    /// <summary>
    /// The first three rows have a readable time but no usable kind: the name must match in case,
    /// and None, though a member of the enum, counts as no kind. The last two have a good kind and
    /// a time that is not in the saved form, such as a T where the space belongs.
    /// </summary>
    [Theory]
    [InlineData("Gold", "2026-01-01 10:00:00", "Gold")]
    [InlineData("normal", "2026-01-01 10:00:00", "normal")]
    [InlineData("None", "2026-01-01 10:00:00", "None")]
    [InlineData("Normal", "yesterday", "Normal")]
    [InlineData("VIP", "2026-01-01T10:00:00", "VIP")]
    public void AKindThatNamesNoKindOrATimeThatDoesNotReadBackEarnsNothingWithAWarningAndKeepsTheKind(string kind, string time, string kept)
    {
        using var f = new ApprenticeFixture();
        f.Saved(kind, time);

        f.Start();

        Assert.Equal(0, f.Manager.CurrentShagerd.CollectedCoins);
        // Exactly one warning is allowed, so a bad kind or time must not be reported again further
        // along the load.
        Assert.Single(f.Headless.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(kept, f.Host.Settings.GetString(SaveKeys.ApprenticeKind.Name));
        // Parsing the time here tells the two groups of rows apart, since only an unreadable time
        // has its start replaced.
        var readable = ClockText.TryParse(time, out _);
        if (!readable)
        {
            // The count starts again from now, so he earns from here on.
            Assert.Equal(Text(Noon), f.Host.Settings.GetString(SaveKeys.ApprenticeSince.Name));
            f.Clock.Advance(TimeSpan.FromMinutes(1));
            f.Manager.LoadShagerd();
            Assert.Equal(60, f.Manager.CurrentShagerd.CollectedCoins);
        }
    }

    /// <summary>
    /// The saved start lies three hours ahead, so the elapsed time is -10800 seconds. It has to
    /// count as 0, or collecting would take coins out of the wallet.
    /// </summary>
    [Fact]
    public void AClockSetBackEarnsNothingAndTakesNothingFromTheWallet()
    {
        using var f = new ApprenticeFixture();
        f.Saved("Normal", Text(Noon.AddHours(3)));
        f.Start();

        Assert.Equal(0, f.Manager.CurrentShagerd.CollectedCoins);
        f.Manager.CheckCoins();
        f.Manager.CheckAndAddCoins();

        Assert.Equal(1000, f.Wallet.CurrentCoins);
        Assert.False(f.Panel.activeSelf);
    }

    [Fact]
    public void WithoutAnApprenticeTheTickMarksHideAndNothingIsEarned()
    {
        using var f = new ApprenticeFixture();
        // A null kind stands for no saved kind, while the start is five hours old: a time alone
        // must not earn the 18000 coins it would otherwise be worth.
        f.Saved(null, Text(Noon.AddHours(-5)));

        f.Start();

        Assert.Equal(ShagerdType.None, f.Manager.CurrentShagerd.Type);
        Assert.False(f.Shop.shagerd_1_Tick!.activeSelf || f.Shop.shagerd_2_Tick!.activeSelf);
        Assert.Contains(f.Headless.Log.Lines, l => l.Text == "Doesnt Have Key");
        f.Manager.CheckCoins();
        Assert.Equal(1000, f.Wallet.CurrentCoins);
    }

    /// <summary>
    /// The player stops three units from 10, on the side he came from: from 0 at 7 facing right
    /// (1), from 20 at 13 facing left (-1). Standing exactly on 10 he has no side of his own and
    /// goes to 13.
    /// </summary>
    [Theory]
    [InlineData(0f, 7f, 1)]
    [InlineData(20f, 13f, -1)]
    [InlineData(10f, 13f, -1)]
    public void ATapWalksThePlayerUpToHimTheyFaceEachOtherAndHisCoinsAreCollected(float from, float stop, int facing)
    {
        using var f = new ApprenticeFixture();
        f.Saved("Normal", Text(Noon.AddHours(-1)));
        f.Start();
        f.Player.transform.position = new Vector3(from, 0, 0);

        f.Headless.TapWorld(new Vector3(ApprenticeFixture.ApprenticeX, 1, 0));
        Assert.True(f.Button.isBusy);
        Assert.False(f.Player.canMove);
        Assert.True(f.Player.animationController!.GetBool("walk"));
        // A second tap during the walk must not disturb it; the checks below expect the result of
        // a single tap.
        f.Headless.TapWorld(new Vector3(ApprenticeFixture.ApprenticeX, 1, 0));
        f.Dialogue.RunFinelyWhile(() => f.Button.isMoving, 10);

        Assert.Equal(stop, f.Player.transform.position.X, 0.06f);
        Assert.Equal(facing, f.Player.lockedFacing);
        // The sign of the X scale is opposite to the player's facing, which turns the two towards
        // each other, and 1.25 is the size that must survive the flip.
        Assert.Equal(-facing * 1.25f, f.Visual.transform.localScale.X);
        Assert.False(f.Player.animationController.GetBool("walk"));
        Assert.True(f.Player.canMove);
        Assert.False(f.Button.isBusy);
        Assert.True(f.ShagerdPanel.activeSelf);
        Assert.True(f.Panel.activeSelf);
        // One hour earns 3600, added to the 1000 already in the wallet.
        Assert.Equal(4600, f.Wallet.CurrentCoins);
    }

    [Fact]
    public void WithoutAnApprenticeATapOpensTheApprenticePanelAndMovesNoCoins()
    {
        using var f = new ApprenticeFixture();
        f.Start();
        f.Player.transform.position = new Vector3(6.5f, 0, 0);

        f.Headless.TapWorld(new Vector3(ApprenticeFixture.ApprenticeX, 1, 0));
        f.Dialogue.RunFinelyWhile(() => f.Button.isMoving, 10);

        Assert.True(f.ParentShopPanel.activeSelf && f.ShopPanel.activeSelf && f.ShagerdPanel.activeSelf);
        Assert.False(f.Panel.activeSelf);
        Assert.Equal(1000, f.Wallet.CurrentCoins);
        Assert.True(f.Player.canMove);
    }

    /// <summary>
    /// Here the newer manager replaces the older one, unlike the coin wallet, where the first stays
    /// and a second is removed.
    /// </summary>
    [Fact]
    public void TheLatestManagerTakesOverAndTheOneBeforeIsGone()
    {
        using var f = new ApprenticeFixture();
        f.Start();
        var first = f.Manager;

        var second = f.Host.CreateObject("ApprenticeManager").AddComponent<Velm_NewShagerdManager>();

        Assert.Same(second, Velm_NewShagerdManager.Instance);
        Assert.False(first.sceneObject.Exists());
    }
}
