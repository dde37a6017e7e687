using Game.Gifts;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Storage;
using static Game.Tests.Gifts.GiftsFixture;

namespace Game.Tests.Gifts;

/// <summary>
/// Each attempt is saved before it is sent and kept, with its id, until its gifts are all given: a retry, a
/// reopened phone or a later launch asks again by the same id, an answer kept is shown without asking, and a
/// gift once given is never shown again.
/// </summary>
public sealed class GiftRedemptionTests
{
    [Fact]
    public void AnAttemptIsOnDiskBeforeItIsSentAndEveryRetryOfItCarriesItsId()
    {
        using var f = new GiftsFixture();

        f.Dial("*55#");
        var id = RequestOf(f, 0);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal([(id, "*55#", (string?)null, 0)], OnDisk(f));
        f.Fail("Connection reset by peer");
        f.Window.RetryButton_Click();
        f.Fail("Connection reset by peer");
        f.Window.CloseButton_Click();
        f.Phone.CloseButton_Click();
        // The phone opened again resends the attempt by itself.
        f.Fetch.Activate();
        Assert.Equal("waiting", f.State);
        f.Answer(Reply("done", (-1, 500, "")));
        f.Section.collectButton!.Click();

        Assert.Equal([id, id, id], Enumerable.Range(0, 3).Select(i => RequestOf(f, i)));
        Assert.Equal([(-1, 500)], f.Collected);
        Assert.Empty(OnDisk(f));
        Assert.False(new SettingsStore(f.Headless.Host.Settings.FilePath, new DevLog()).HasKey(SaveKeys.GiftRedemptions));
        f.Dial("*55#");
        Assert.NotEqual(id, RequestOf(f, 3));
    }

    /// <summary>An answer that came after the window closed, or gifts left when it was closed, wait for the next open: no request, and what was collected stays collected.</summary>
    [Fact]
    public void GiftsLeftInAnAnswerAreShownAtTheNextOpenFromWhereThePlayerStopped()
    {
        using var f = new GiftsFixture();
        f.Dial("*88#");
        f.Window.Deactivate();
        f.Answer(Reply("done", (-1, 100, "اول"), (999, 1, ""), (703, 0, "")));
        Assert.Equal("closed", f.State);

        f.Fetch.Activate();
        Assert.Equal(("gift", "۱۰۰ سکه"), (f.State, f.Section.itemNameText!.text));
        f.Section.collectButton!.Click();
        f.Window.CloseButton_Click();
        f.Fetch.Activate();
        Assert.Equal(("gift", "شاگرد ویژه ۰"), (f.State, f.Section.itemNameText.text));
        f.Section.collectButton.Click();
        f.Fetch.Activate();

        Assert.Equal("closed", f.State);
        Assert.Equal(1, f.Transport!.Count);
        Assert.Equal([(-1, 100), (703, 0)], f.Collected);
        Assert.Empty(OnDisk(f));
    }

    /// <summary>Two requests of one attempt under way: the second answer, the same gifts, comes after the first gift was collected and gives nothing again.</summary>
    [Fact]
    public void TheSameAnswerAgainAfterAGiftWasCollectedChangesNothing()
    {
        using var f = new GiftsFixture();
        f.Dial("*88#");
        f.Phone.DialButton_Click();
        var answer = Reply("done", (-1, 100, ""), (703, 0, ""));
        f.Transport!.Answer(0, answer);
        f.Headless.Step();
        f.Section.collectButton!.Click();

        f.Transport.Answer(1, answer);
        f.Headless.Step();

        Assert.Equal(("gift", "شاگرد ویژه ۰"), (f.State, f.Section.itemNameText!.text));
        f.Section.collectButton.Click();
        Assert.Equal([(-1, 100), (703, 0)], f.Collected);
        Assert.Equal(RequestOf(f, 0), RequestOf(f, 1));
    }

    /// <summary>
    /// The wallet's save inside a collect is held until the window has marked the gift given: a game killed at any
    /// moment has on disk either neither or both, never the coins with the gift still to give.
    /// </summary>
    [Fact]
    public void ACollectedGiftAndTheMarkThatItWasGivenReachTheFileInOneSave()
    {
        using var f = new GiftsFixture();
        var settings = f.Headless.Host.Settings;
        f.Dial("*88#");
        f.Answer(Reply("done", (-1, 100, ""), (703, 0, "")));
        var during = new List<(int Coins, int Given)>();
        giftCollected wallet = (_, item) =>
        {
            settings.Set(SaveKeys.Coins, item);
            settings.Save();
            during.Add(CoinsAndGiven(f));
        };
        FetchGifts.OnCollected += wallet;
        try
        {
            f.Section.collectButton!.Click();
        }
        finally
        {
            FetchGifts.OnCollected -= wallet;
        }

        Assert.Equal([(0, 0)], during);
        Assert.Equal((100, 1), CoinsAndGiven(f));
    }

    private static (int Coins, int Given) CoinsAndGiven(GiftsFixture f)
    {
        var disk = new SettingsStore(f.Headless.Host.Settings.FilePath, new DevLog());
        return (disk.Get(SaveKeys.Coins), GiftRedemptions.Read(disk, new DevLog()).Single().Given);
    }

    /// <summary>An answer with no gift the game can give ends the attempt at once; a reply that cannot be read keeps it for a retry.</summary>
    [Theory]
    [InlineData("limit", "no gifts", 0)]
    [InlineData("done\n999\n1\n---\n", "no gifts", 0)]
    [InlineData("done\n-1\n", "error", 1)]
    public void AnAnswerWithoutAGiftEndsTheAttemptAndAnUnreadableOneKeepsIt(string body, string state, int kept)
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");

        f.Answer(body);

        Assert.Equal(state, f.State);
        Assert.Equal(kept, OnDisk(f).Count);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"request\": \"a\"}")]
    [InlineData("[{\"request\": \"\", \"code\": \"*55#\", \"given\": 0}]")]
    [InlineData("[{\"request\": \"a\", \"code\": \"55\", \"given\": 0}]")]
    [InlineData("[{\"request\": \"a\", \"code\": \"*55#\", \"given\": 11}]")]
    [InlineData("[{\"request\": \"a\", \"code\": \"*55#\"}]")]
    public void SavedAttemptsThatCannotBeReadAreLeftOutWithAWarningAndThePhoneWorks(string saved)
    {
        using var f = new GiftsFixture();
        f.Headless.Host.Settings.Set(SaveKeys.GiftRedemptions, saved);

        f.Fetch.Activate();
        Assert.Equal("closed", f.State);
        f.Dial("*55#");
        f.Answer(Reply("done", (-1, 500, "")));

        Assert.Equal("gift", f.State);
        Assert.Single(f.Headless.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Saved gift redemptions not understood, left out: GIFT_REDEMPTIONS: ", StringComparison.Ordinal));
        Assert.Equal("*55#", Assert.Single(OnDisk(f)).Code);
    }

    [Fact]
    public void PastTenAttemptsWaitingForAnswersTheOldestIsGivenUpWithAWarning()
    {
        using var f = new GiftsFixture();
        for (var i = 0; i <= GiftRedemptions.MostKept; i++)
        {
            f.Window.Activate("*" + i + "#");
            f.Fail("Connection reset by peer");
        }

        Assert.Equal(Enumerable.Range(1, GiftRedemptions.MostKept).Select(i => "*" + i + "#"), OnDisk(f).Select(r => r.Code));
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "Gift redemption of *0# given up: 10 later ones wait for their answers"));
    }

    private static string RequestOf(GiftsFixture f, int index)
    {
        var fields = f.Transport![index].Fields;
        Assert.Equal(["email", GiftsWindow.RequestField], fields.Select(x => x.Key));
        return fields[1].Value;
    }

    /// <summary>The attempts as the file on disk holds them.</summary>
    private static List<(string Request, string Code, string? Reply, int Given)> OnDisk(GiftsFixture f) =>
        [.. GiftRedemptions.Read(new SettingsStore(f.Headless.Host.Settings.FilePath, new DevLog()), new DevLog())
            .Select(r => (r.Request, r.Code, r.Reply, r.Given))];
}
