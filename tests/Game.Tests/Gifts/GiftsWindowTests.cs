/*
 * Checks how the gifts window turns a reply into shown gifts, a "no gifts" message or an error. A
 * test usually dials a code through GiftsFixture, whose transport holds the request until the test
 * answers or fails it, then reads the fixture's State: "closed", "waiting", "gift", "no gifts" or
 * "error". A reply has a status on its first line, then for each gift a category line, a number
 * line, any reason lines and a closing "---". Gifts handed on by the collect button gather in
 * Collected, in order, which is how the tests tell a gift shown from a gift given.
 */
using Game.Gifts;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Net;
using static Game.Tests.Gifts.GiftsFixture;

namespace Game.Tests.Gifts;

public sealed class GiftsWindowTests
{
    [Fact]
    public void ADONEReplyShowsItsTwoGiftsOneAfterTheOtherAndHandsEachOnWhenCollected()
    {
        using var f = new GiftsFixture();
        f.Dial("*88#");

        // The status is accepted in capitals with spaces around it, lines may end in CR LF, and
        // the last "---" needs no line break. This reads as category -1, number 100 with a reason
        // of two lines, then category 703, number 0 with no reason.
        f.Answer("  DONE \r\n-1\r\n100\r\nعیدی امسال\r\nسال نو مبارک\r\n---\r\n703\r\n0\r\n---");

        Assert.Equal("gift", f.State);
        Assert.True(f.CloseShown);
        Assert.Same(CoinIcon, f.Section.itemImage!.art);
        Assert.Equal("۱۰۰ سکه", f.Section.itemNameText!.text);
        Assert.Equal(Shaped("عیدی امسال\nسال نو مبارک"), f.Section.reasonText!.text);
        Assert.Equal(2, f.Section.reasonText.text.Split('\n').Length);
        // Showing a gift hands nothing on; that waits for the click.
        Assert.Empty(f.Collected);

        f.Section.collectButton!.Click();

        Assert.Equal([(-1, 100)], f.Collected);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "InFetch -1 100"));
        Assert.Equal("gift", f.State);
        Assert.Same(VipIcon, f.Section.itemImage.art);
        Assert.Equal("شاگرد ویژه ۰", f.Section.itemNameText.text);
        // The second gift has no reason, so the text of the first must be cleared and not left
        // standing.
        Assert.Equal("", f.Section.reasonText.text);

        f.Section.collectButton.Click();

        Assert.Equal([(-1, 100), (703, 0)], f.Collected);
        Assert.Equal("closed", f.State);
        // Collecting the last gift closes the window but leaves the phone behind it open.
        Assert.True(f.Phone.IsOpen);
    }

    /// <summary>
    /// The numbers run from 1 to 12, so the collected list shows both the order and which gifts
    /// were cut: 11 and 12 are dropped without an error, and the window closes after the tenth.
    /// </summary>
    [Fact]
    public void OfTwelveGiftsOnlyTheFirstTenAreShown()
    {
        using var f = new GiftsFixture();
        f.Dial("*12#");
        var twelve = Enumerable.Range(1, 12).Select(i => (-1, i, "")).ToArray();

        f.Answer(Reply("done", twelve));
        while (f.State == "gift")
        {
            f.Section.collectButton!.Click();
        }

        Assert.Equal(Enumerable.Range(1, 10).Select(i => (-1, i)), f.Collected);
        Assert.Equal("closed", f.State);
    }

    /// <summary>The status line says why there is no gift, in any case and with spaces around it.</summary>
    [Theory]
    [InlineData("unknown", GiftsFixture.NoGifts)]
    [InlineData("disabled", GiftsFixture.NoGifts)]
    [InlineData("done", GiftsFixture.NoGifts)]
    [InlineData(" LIMIT \r\n", GiftsFixture.UsedByYou)]
    [InlineData("limit", GiftsFixture.UsedByYou)]
    [InlineData("used", GiftsFixture.UsedUp)]
    [InlineData("Used\n", GiftsFixture.UsedUp)]
    public void AReplyWithoutGiftsSaysWhyByItsStatus(string reply, string said)
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");

        f.Answer(reply);

        Assert.Equal("no gifts", f.State);
        Assert.Equal(said, f.NoGiftsSaid);
    }

    /// <summary>
    /// An unknown status, one that is only the start of "done", a blank status line and "done"
    /// followed by nothing but blank lines all count as no gifts, not as a broken format. With a
    /// blank status the complete gift after it is not read either.
    /// </summary>
    [Theory]
    [InlineData("failed")]
    [InlineData("no")]
    [InlineData("don")]
    [InlineData(" \n-1\n5\n---\n")]
    [InlineData("done")]
    [InlineData("done\n")]
    [InlineData("done\n\n\n")]
    public void ALaterReplyWithoutGiftsShowsNoneOfTheEarlierOnes(string later)
    {
        using var f = new GiftsFixture();
        f.Dial("*88#");
        f.Answer(Reply("done", (-1, 100, "اول"), (703, 0, "")));
        f.Window.CloseButton_Click();

        // Another code: the same one would show its gifts again, kept until they are collected.
        f.Dial("*89#");
        f.Answer(later);

        Assert.Equal("no gifts", f.State);
        Assert.True(f.CloseShown);
        // The first reply filled two slots that were never collected, so this fails if a reply
        // without gifts leaves old slots full.
        Assert.All(f.Window.gifts!, g => Assert.False(g.isFull));
        f.Window.CloseButton_Click();
        Assert.Empty(f.Collected);
    }

    /// <summary>
    /// The message is chosen by words found in the error text, whatever their case: "resolve" gives
    /// no internet, while a failed connection or a page not found gives no server. Errors with none
    /// of these words, such as a time-out or HTTP 500, get the general message.
    /// </summary>
    [Theory]
    [InlineData("Couldn't resolve host name gifts.test", NoInternet)]
    [InlineData("Name does not RESOLVE", NoInternet)]
    [InlineData("Couldn't connect to server 127.0.0.1:9", NoServer)]
    [InlineData("HTTP 404 NotFound", NoServer)]
    [InlineData("Page not found", NoServer)]
    [InlineData("HTTP 500 InternalServerError", General)]
    [InlineData("HTTP 429 TooManyRequests", General)]
    [InlineData("Request timeout", General)]
    public void AFailedRequestShowsTheMessageItsWordsChooseAndRetrySendsTheSameCode(string error, string message)
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");

        f.Fail(error);

        Assert.Equal("error", f.State);
        Assert.True(f.CloseShown);
        Assert.Equal(message, f.Window.errorText!.text);

        // Retry sends a second request with the code of the first, and the close button goes away
        // again while it waits.
        f.Window.retryButton!.Click();

        Assert.Equal("waiting", f.State);
        Assert.False(f.CloseShown);
        Assert.Equal(2, f.Transport!.Count);
        Assert.Equal("*55#", f.Transport[1].Fields[0].Value);
    }

    /// <summary>
    /// Each body breaks the format in its own way: no text at all, a category or number that is not
    /// a whole number, 2147483648 (one above the largest int), a reason without its closing "---",
    /// a gift cut short, or a blank line where a category belongs. The last two begin with a
    /// complete gift, and the slots must still end empty: a reply is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("done\n-1\nhundred\n---\n")]
    [InlineData("done\nvip\n0\n---\n")]
    [InlineData("done\n-1\n2147483648\n---\n")]
    [InlineData("done\n-1\n1.5\n---\n")]
    [InlineData("done\n-1\n100\nthe reason goes on")]
    [InlineData("done\n-1")]
    [InlineData("done\n-1\n5\n---\n\n703\n0\n---\n")]
    [InlineData("done\n-1\n5\n---\n703\n")]
    public void AReplyThatBreaksTheFormatEndsAsAFailedRequestWithTheGeneralMessage(string body)
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");

        f.Answer(body);

        Assert.Equal("error", f.State);
        Assert.True(f.CloseShown);
        Assert.Equal(General, f.Window.errorText!.text);
        Assert.Equal(1, f.Headless.Log.Count(LogLevel.Warning));
        Assert.All(f.Window.gifts!, g => Assert.False(g.isFull));
    }

    [Fact]
    public void AReplyAfterTheWindowWasClosedChangesNothing()
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");
        // Opening the phone again closes the window while its request is still under way; the
        // reply that comes later must not bring the window back.
        f.Fetch.Activate();
        Assert.Equal("closed", f.State);

        f.Answer(Reply("done", (-1, 500, "")));

        Assert.Equal("closed", f.State);
        Assert.False(f.Section.rootObject!.activeSelf);
        Assert.Empty(f.Collected);
    }

    [Fact]
    public void ALateErrorAfterTheWindowWasClosedChangesNothing()
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");
        f.Window.Deactivate();

        f.Fail("Couldn't connect to server");

        Assert.Equal("closed", f.State);
        // The error text was never set, so an empty one shows that the late failure did not even
        // write to the hidden window.
        Assert.Equal("", f.Window.errorText!.text);
    }

    [Fact]
    public void OfTwoRequestsUnderWayEachReplyIsShownAsItComes()
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");
        // The screen keeps the code after a dial, so a second press sends a second request beside
        // the first.
        f.Phone.DialButton_Click();

        f.Transport!.Answer(1, Reply("done", (-1, 7, "")));
        f.Headless.Step();
        Assert.Equal("۷ سکه", f.Section.itemNameText!.text);

        // The older request is answered last and its result replaces the gift on show: what counts
        // is the order of arrival, not of sending. "nothing" is simply a status the window does
        // not know.
        f.Transport.Answer(0, "nothing");
        f.Headless.Step();
        Assert.Equal("no gifts", f.State);
    }

    [Fact]
    public void AnErrorAfterAShownGiftReplacesIt()
    {
        using var f = new GiftsFixture();
        f.Dial("*55#");
        f.Phone.DialButton_Click();
        f.Transport!.Answer(0, Reply("done", (-1, 7, "")));
        f.Headless.Step();

        // The gift on show has not been collected, and the failure of the other request still
        // takes its place.
        f.Transport.Fail(1, "HTTP 500 InternalServerError");
        f.Headless.Step();

        Assert.Equal("error", f.State);
    }

    /// <summary>
    /// A gift of a category the game does not know, or of coins below zero, is skipped with a warning: the
    /// window goes on to the next it can give, or to "no gifts" when there is none.
    /// </summary>
    [Fact]
    public void GiftsTheGameCannotGiveAreSkippedWithAWarning()
    {
        using var f = new GiftsFixture();
        f.Dial("*1#");
        // Of these five only the second and the last can be given. The first is passed over before
        // anything is shown, and collecting the second has to pass over two more in a row.
        f.Answer(Reply("done", (99, 3, "چیزی دیگر"), (702, 0, ""), (-1, -500, ""), (98, 1, ""), (-1, 1, "")));
        Assert.Equal("شاگرد", f.Section.itemNameText!.text);

        f.Section.collectButton!.Click();

        Assert.Equal("۱ سکه", f.Section.itemNameText.text);
        f.Section.collectButton.Click();
        Assert.Equal([(702, 0), (-1, 1)], f.Collected);
        Assert.Equal("closed", f.State);
        // The warnings stand in the order of the reply, and each names the category or amount that
        // was refused.
        Assert.Equal(["Gift skipped: category 99 is not one the game knows (item 3)", "Gift skipped: -500 coins is below zero",
            "Gift skipped: category 98 is not one the game knows (item 1)"], f.Headless.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));

        f.Dial("*2#");
        f.Answer(Reply("done", (-1, -1, "")));

        Assert.Equal("no gifts", f.State);
    }

    [Fact]
    public void AGiftOfACategoryWithoutItsLookShowsNoPictureOrNameLeftFromTheGiftBefore()
    {
        using var f = new GiftsFixture();
        // The section is called directly because the window itself would skip category 99. The
        // coin gift first gives it a picture and a name that could be left behind.
        f.Section.Activate(-1, 100, "");

        f.Section.Activate(99, 3, "چیزی دیگر");

        Assert.Null(f.Section.itemImage!.art);
        Assert.Equal("", f.Section.itemNameText!.text);
        Assert.Equal(Shaped("چیزی دیگر"), f.Section.reasonText!.text);
    }

    /// <summary>
    /// Dialled while the game's own server is still starting: the window waits for its address and sends once
    /// it comes; a server that never comes is told as one not there, after the request's time-out.
    /// </summary>
    [Fact]
    public void ACodeDialledWhileTheServerStartsIsSentOnceItsAddressComes()
    {
        using var f = new GiftsFixture();
        var host = f.Headless.Host;
        var name = Game.Saves.SaveKeys.GiftServerUrl.Name;
        // With no address of its own set, the window uses the one the host holds for this service
        // name.
        f.Fetch.webserviceUrl = "";
        host.ServicesStarting.Add(name);
        f.Dial("*55#");
        // Three seconds is well inside the time-out, so the window must still be waiting, with no
        // request sent.
        f.Headless.StepSeconds(3f);
        Assert.Equal(("waiting", 0), (f.State, f.Transport!.Count));

        host.ServiceUrls[name] = Url;
        host.ServicesStarting.Remove(name);
        f.Headless.Step();
        Assert.Equal(Url, f.Transport[0].Url);
        f.Answer(Reply("done", (-1, 500, "")));

        Assert.Equal("gift", f.State);
    }

    /// <summary>The game's own server is started when the phone first needs it (opened, or a code sent without it), once.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGamesOwnServerIsStartedOnceWhenThePhoneFirstNeedsIt(bool opened)
    {
        using var f = new GiftsFixture();
        var host = f.Headless.Host;
        var name = Game.Saves.SaveKeys.GiftServerUrl.Name;
        f.Fetch.webserviceUrl = "";
        var starts = 0;
        host.ServicesStarting.Add(name);
        // This starter finishes within the call: the address is there and the name is no longer
        // among those starting, so the request can go out without a wait.
        host.ServiceStarters[name] = () =>
        {
            starts++;
            host.ServiceUrls[name] = Url;
            host.ServicesStarting.Remove(name);
        };
        // Time passing alone must not start the server; only a need for it does.
        f.Headless.StepSeconds(1f);
        Assert.Equal(0, starts);

        for (var i = 0; i < 2; i++)
        {
            if (opened)
            {
                f.Dial("*55#");
            }
            else
            {
                // Goes straight to the window without the phone being opened, so here it is
                // sending the code that has to start the server.
                f.Window.GetGifts("*55#", () => { }, _ => { });
            }
            f.Headless.Step();
        }

        Assert.Equal(1, starts);
        // Both rounds send a request to the started server's address; the second finds the address
        // there and starts nothing.
        Assert.Equal((2, Url, Url), (f.Transport!.Count, f.Transport[0].Url, f.Transport[1].Url));
    }

    /// <summary>
    /// The address is waited for only while the host lists the service as starting. If it does not,
    /// the error is there as soon as the dial returns, without a single step.
    /// </summary>
    [Theory]
    [InlineData(true, GiftsWindow.TimeoutSeconds)]
    [InlineData(false, 0f)]
    public void WithNoAddressTheWindowSaysThereIsNoServerAfterWaitingOnlyForOneStarting(bool starting, float waits)
    {
        using var f = new GiftsFixture();
        f.Fetch.webserviceUrl = "";
        if (starting)
        {
            f.Headless.Host.ServicesStarting.Add(Game.Saves.SaveKeys.GiftServerUrl.Name);
        }
        f.Dial("*55#");
        if (waits > 0f)
        {
            // Stops 0.1 seconds short of the limit, then steps 0.2 seconds over it, so the wait
            // can be neither shorter nor much longer than TimeoutSeconds.
            f.Headless.StepSeconds(waits - 0.1f);
            Assert.Equal("waiting", f.State);
            f.Headless.StepSeconds(0.2f);
        }

        Assert.Equal("error", f.State);
        Assert.Equal(NoServer, f.Window.errorText!.text);
        Assert.Equal(0, f.Transport!.Count);
    }

    [Fact]
    public void EnterCollectsTheShownGiftAndEscapeClosesTheWindow()
    {
        using var f = new GiftsFixture();
        f.DialByKeyboard("*88#");
        Assert.Equal("*88#", f.Transport![0].Fields[0].Value);
        f.Answer(Reply("done", (-1, 1, ""), (-1, 2, ""), (-1, 3, "")));

        f.PressKey(Key.Enter);
        Assert.Equal([(-1, 1)], f.Collected);

        f.PressKey(Key.Escape);
        Assert.Equal("closed", f.State);
        // Closing with Escape gives nothing: the second and third gifts stay uncollected.
        Assert.Equal([(-1, 1)], f.Collected);
    }

    [Fact]
    public void EnterRetriesAfterAnError()
    {
        using var f = new GiftsFixture();
        f.DialByKeyboard("*88#");
        f.Fail("HTTP 500 InternalServerError");

        // After an error Enter acts as the retry button, where with a gift on show it collects.
        f.PressKey(Key.Enter);

        Assert.Equal(2, f.Transport!.Count);
        Assert.Equal("waiting", f.State);
    }

    /// <summary>
    /// GetGifts fetches and calls back without opening the window, but it does fill the gift slots.
    /// Slot 0 still holds number 9 at the end, so the failed second request leaves the result of
    /// the first in place.
    /// </summary>
    [Fact]
    public void GetGiftsCallsBackAndLeavesTheWindowAsItIs()
    {
        using var f = new GiftsFixture();
        var calls = new List<string>();

        f.Window.GetGifts("*9#", () => calls.Add("gifts"), e => calls.Add("failed: " + e));
        f.Answer(Reply("done", (-1, 9, "")));
        f.Window.GetGifts("*9#", () => calls.Add("gifts"), e => calls.Add("failed: " + e));
        f.Fail("HTTP 500 InternalServerError");

        Assert.Equal(["gifts", "failed: HTTP 500 InternalServerError"], calls);
        Assert.Equal("closed", f.State);
        Assert.Equal(9, f.Window.gifts![0].ItemID);
    }

    /// <summary>
    /// The transport's task is already complete when it is returned, so the outcome must stand when
    /// the dial returns, with no step in between. It would fail if "waiting" were set after the
    /// reply had been handled.
    /// </summary>
    [Theory]
    [InlineData(false, "Invalid URL: ", "error")]
    [InlineData(true, "done\n-1\n5\n---\n", "gift")]
    public void ARequestAnsweredAtOnceIsHandledInsideTheDial(bool ok, string text, string state)
    {
        using var f = new GiftsFixture();
        f.Transport!.Immediate = ok ? new HttpReply(true, text, "") : new HttpReply(false, "", text);

        f.Dial("*55#");

        Assert.Equal(state, f.State);
        Assert.True(f.CloseShown);
    }
}
