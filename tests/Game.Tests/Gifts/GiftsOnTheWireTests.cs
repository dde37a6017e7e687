/*
 * Runs the phone against a gift server listening on loopback, so requests and replies cross a real
 * HTTP connection. Each test starts a server on a database file in this instance's temporary
 * folder, hands its RedeemUrl to the fixture, dials through DialAndWait and reads what the window
 * shows. One test also records each request in a middleware; the other opens the server's database
 * itself to prepare a code that is used up. Server and fixture are disposed when the test method
 * ends, before Dispose deletes the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using GiftServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.Net;

namespace Game.Tests.Gifts;

/// <summary>The phone against the real gift server on loopback, with what arrives on the wire recorded.</summary>
public sealed class GiftsOnTheWireTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gifts-wire-test-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and an open file
        // can make the delete below fail, so the pools go first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task DiallingStar55HashPostsJustThatFormAndShowsTheServersGift()
    {
        // Filled on the server's request threads and read on the test's thread, hence a concurrent
        // queue.
        var seen = new ConcurrentQueue<(string Method, string Path, string[] Headers, string Body)>();
        // Port 0 lets the system pick a free port, so the address is known only from
        // server.RedeemUrl once the server runs.
        await using var server = await RunningGiftServer.StartAsync(new GiftServerOptions
        {
            Database = Path.Combine(_folder, "gifts.db"),
            Urls = ["http://127.0.0.1:0"],
            LogProvider = Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance,
        }, app => app.Use(async (context, next) =>
        {
            var request = context.Request;
            // Buffering makes the body seekable. Without it and the rewind below, reading the body
            // here would leave the endpoint an empty form.
            request.EnableBuffering();
            using var reader = new StreamReader(request.Body, leaveOpen: true);
            var body = await reader.ReadToEndAsync();
            request.Body.Position = 0;
            // Recorded before the endpoint runs, so the entry is there by the time the phone can
            // have a reply. Header names are sorted to make the comparison independent of their
            // order.
            seen.Enqueue((request.Method, request.Path, [.. request.Headers.Keys.Order()], body));
            await next(context);
        }));
        using var f = new GiftsFixture(new HttpClientTransport());
        f.Fetch.webserviceUrl = server.RedeemUrl;

        DialAndWait(f, "*55#");

        var (method, path, headers, sent) = Assert.Single(seen);
        Assert.Equal("POST", method);
        Assert.Equal("/redeem", path);
        // %2A and %23 are the form-encoded star and hash. The request value is matched by its
        // shape, 32 hex digits, rather than by a fixed value.
        Assert.Matches("^email=%2A55%23&request=[0-9a-f]{32}$", sent);
        // The whole list is compared, so a header added by the transport fails the test.
        Assert.Equal(["Content-Length", "Content-Type", "Host"], headers);
        Assert.Equal("gift", f.State);
        Assert.Equal("۵۰۰ سکه", f.Section.itemNameText!.text);
        Assert.Equal(GiftsFixture.Shaped(DemoCodes.All[0].Gifts[0].Reason), f.Section.reasonText!.text);
    }

    /// <summary>
    /// Nothing typed asks for the code and sends nothing; a code this player has redeemed, and one that
    /// another player has used up, are each said as the server tells them apart.
    /// </summary>
    [Fact]
    public async Task AnEmptyCodeACodeUsedAlreadyAndACodeUsedUpAreEachSaidInTheirOwnWords()
    {
        var database = Path.Combine(_folder, "gifts.db");
        await using var server = await RunningGiftServer.StartAsync(new GiftServerOptions
        {
            Database = database,
            Urls = ["http://127.0.0.1:0"],
            LogProvider = Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance,
        });
        // Opened on the same file the running server uses, so a code added here can be redeemed
        // through the server.
        var store = GiftStores.Open(database);
        Assert.True(store.AddCode(new NewCode("*4040#", [new Gift(DemoCodes.Coins, 40, "")], MaxRedemptions: 1)));
        // Another redeemer takes the single redemption allowed, which leaves the code used up
        // before the phone dials it.
        var other = await store.RedeemAsync("*4040#", "203.0.113.9", DateTimeOffset.UtcNow, CancellationToken.None);
        Assert.Equal(RedeemOutcome.Done, other.Outcome);
        using var f = new GiftsFixture(new HttpClientTransport());
        f.Fetch.webserviceUrl = server.RedeemUrl;

        f.Dial("");
        Assert.Equal("کد را وارد کنید", f.Hint);
        Assert.Equal("closed", f.State);

        DialAndWait(f, "*55#");
        Assert.Equal("gift", f.State);
        // The gift is collected before the second dial because the same code shows its gifts again
        // until they are collected, and "already used" would not be reached.
        f.Section.CollectButton_Click();
        DialAndWait(f, "*55#");
        Assert.Equal("no gifts", f.State);
        Assert.Equal(GiftsFixture.UsedByYou, f.NoGiftsSaid);

        DialAndWait(f, "*4040#");
        Assert.Equal("no gifts", f.State);
        Assert.Equal(GiftsFixture.UsedUp, f.NoGiftsSaid);

        DialAndWait(f, "*999#");
        Assert.Equal(GiftsFixture.NoGifts, f.NoGiftsSaid);
        Assert.Equal([(DemoCodes.Coins, 500)], f.Collected);
    }

    /// <summary>
    /// Dials, then alternates short sleeps with game steps until the state leaves "waiting"; a dial
    /// that never waits skips the loop. The limit of 15 seconds is longer than the 10 second
    /// time-out the phone gives its request, so a request that times out can still end as the
    /// window's own error.
    /// </summary>
    private static void DialAndWait(GiftsFixture f, string code)
    {
        f.Dial(code);
        var clock = Stopwatch.StartNew();
        while (f.State == "waiting")
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "no reply from the gift server");
            Thread.Sleep(5);
            f.Headless.Step();
        }
    }
}
