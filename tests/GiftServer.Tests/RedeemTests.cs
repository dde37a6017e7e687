/*
 * Sends redeem requests to a test server and checks both the reply and what the store holds
 * afterwards, since a refusal must also leave the redemption counts alone. Each test starts its
 * own server, which comes with the demo codes; tests that need special limits add codes through
 * server.Store. Tests that depend on the store's behaviour run once for each kind of store.
 * Players are told apart by client address, so the from argument chooses whose limits a request
 * counts against.
 */
using System.Net;
using System.Text;
using GiftServer;

namespace GiftServer.Tests;

/// <summary>The redeem endpoint over real HTTP on loopback.</summary>
public sealed class RedeemTests
{
    /// <summary>
    /// An empty reason adds no text line: the gift is sent as "-1\n250\n---\n".
    /// </summary>
    private static readonly Gift Coins = new(-1, 250, "");

    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task RepliesAreTheGamesFormatByteForByte(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        // No limits are given here, so the same player can redeem it twice in the sequence below.
        server.Store.AddCode(new NewCode("*9#", [new Gift(702, 7, "")]));
        // One redemption in all: the second request finds it used up.
        server.Store.AddCode(new NewCode("*8#", [Coins], MaxRedemptions: 1));
        server.Store.AddCode(new NewCode("*7#", [Coins]));
        server.Store.DisableCode("*7#");

        (string Code, string Reply)[] sequence =
        [
            ("*88#", "done\n-1\n100\nعیدی امسال\nسال نو مبارک!\n---\n703\n0\nو یک شاگرد ویژه\n---\n"),
            ("*88#", "limit\n"),
            ("*9#", "done\n702\n7\n---\n"),
            ("*9#", "done\n702\n7\n---\n"),
            ("*8#", "done\n-1\n250\n---\n"),
            ("*8#", "used\n"),
            ("*7#", "disabled\n"),
            ("*404#", "unknown\n"),
        ];
        // The order matters, as a repeated code is answered by what its earlier request left in
        // the store.
        foreach (var (code, expected) in sequence)
        {
            TestServer.Reply reply = await server.RedeemAsync(code);

            Assert.Equal(HttpStatusCode.OK, reply.Status);
            Assert.Equal("text/plain; charset=utf-8", reply.ContentType);
            // Comparing bytes also catches a byte order mark or a carriage return.
            Assert.Equal(Encoding.UTF8.GetBytes(expected), reply.Body);
        }
    }

    /// <summary>
    /// Each row holds the reason shown on failure, the content type (null sends none), the body as
    /// sent and the expected status. Bodies are already form-encoded: %2A is * and %23 is #.
    /// Lengths sit just past a limit where it matters: a star and 20 digits make a code of 21
    /// characters, and the request id has 65. A body that is too big gets 413 and a wrong content
    /// type 415; the other rows get 400.
    /// </summary>
    public static TheoryData<string, string?, string, HttpStatusCode> RefusedRequests => new()
    {
        { "code of 21 characters", TestServer.Form, "email=" + Uri.EscapeDataString("*12345678901234567890"), HttpStatusCode.BadRequest },
        { "letters in the code", TestServer.Form, "email=%2A55a%23", HttpStatusCode.BadRequest },
        { "Persian digits", TestServer.Form, "email=" + Uri.EscapeDataString("*۵۵#"), HttpStatusCode.BadRequest },
        { "no leading star", TestServer.Form, "email=55%23", HttpStatusCode.BadRequest },
        { "a star alone", TestServer.Form, "email=%2A", HttpStatusCode.BadRequest },
        { "empty code", TestServer.Form, "email=", HttpStatusCode.BadRequest },
        { "no email field", TestServer.Form, "code=%2A55%23", HttpStatusCode.BadRequest },
        { "empty form", TestServer.Form, "", HttpStatusCode.BadRequest },
        { "a second field", TestServer.Form, "email=%2A55%23&player=1", HttpStatusCode.BadRequest },
        { "a request id and another field", TestServer.Form, "email=%2A55%23&request=a1&player=1", HttpStatusCode.BadRequest },
        { "a request id without a code", TestServer.Form, "request=a1", HttpStatusCode.BadRequest },
        { "an empty request id", TestServer.Form, "email=%2A55%23&request=", HttpStatusCode.BadRequest },
        { "a request id of 65 characters", TestServer.Form, "email=%2A55%23&request=" + new string('a', 65), HttpStatusCode.BadRequest },
        { "a request id with a slash", TestServer.Form, "email=%2A55%23&request=a%2Fb", HttpStatusCode.BadRequest },
        { "the request id twice", TestServer.Form, "email=%2A55%23&request=a1&request=a1", HttpStatusCode.BadRequest },
        { "the field twice", TestServer.Form, "email=%2A55%23&email=%2A88%23", HttpStatusCode.BadRequest },
        { "more fields than the form takes", TestServer.Form, "a=1&b=2&c=3&d=4&e=5", HttpStatusCode.BadRequest },
        { "a long field name", TestServer.Form, new string('k', 40) + "=1", HttpStatusCode.BadRequest },
        { "a long value", TestServer.Form, "email=" + new string('5', 200), HttpStatusCode.BadRequest },
        { "a body over the limit", TestServer.Form, "email=%2A55%23&pad=" + new string('x', 2000), HttpStatusCode.RequestEntityTooLarge },
        { "plain text", "text/plain", "email=%2A55%23", HttpStatusCode.UnsupportedMediaType },
        { "JSON", "application/json", "{\"email\":\"*55#\"}", HttpStatusCode.UnsupportedMediaType },
        { "multipart form", "multipart/form-data; boundary=b", "--b\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\n*55#\r\n--b--\r\n", HttpStatusCode.UnsupportedMediaType },
        { "no content type", null, "email=%2A55%23", HttpStatusCode.UnsupportedMediaType },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task RequestsOutsideTheLimitsAreRefusedAndRedeemNothing(string why, string? contentType, string body, HttpStatusCode expected)
    {
        // A new server for each row, so the counts start at zero.
        await using var server = await TestServer.StartAsync();

        TestServer.Reply reply = await server.PostAsync(body, contentType);

        // Assert.True is used because it takes a message, which names the row that failed.
        Assert.True(expected == reply.Status, $"{why}: {reply.Status} {reply.Text}");
        Assert.DoesNotContain("done", reply.Text);
        // Many of the bodies name *55#, a code that exists, so a check that came too late would
        // show up as a redemption here.
        Assert.All(server.Store.ListCodes(), code => Assert.Equal(0, code.Redemptions));
    }

    [Fact]
    public async Task OnlyPostsAreAnswered()
    {
        await using var server = await TestServer.StartAsync();

        Assert.Equal(HttpStatusCode.MethodNotAllowed, await server.GetAsync());
    }

    /// <summary>
    /// Pairs both stores with each of the five texts, which gives ten cases.
    /// </summary>
    public static TheoryData<string, string> SqlAttempts()
    {
        var attempts = new TheoryData<string, string>();
        foreach (string store in new[] { TestServer.Sqlite, TestServer.Postgres })
        {
            foreach (string attempt in new[] { "*1' OR '1'='1", "*1'; DROP TABLE codes; --", "*55#' --", "*\" OR 1=1 --", "*55#; DELETE FROM redemptions" })
            {
                attempts.Add(store, attempt);
            }
        }
        return attempts;
    }

    [SkippableTheory]
    [MemberData(nameof(SqlAttempts))]
    public async Task SqlInTheCodeIsRefusedAndHarmsNothing(string store, string attempt)
    {
        await using var server = await TestServer.StartAsync(store: store);
        // Puts one redemption in the store first, so that a DELETE which got through would change
        // a count.
        await server.RedeemAsync("*702#");
        IReadOnlyList<CodeSummary> before = server.Store.ListCodes();

        TestServer.Reply reply = await server.RedeemAsync(attempt);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // Compares the summaries by value, so a missing code or a changed count fails.
        Assert.Equivalent(before, server.Store.ListCodes(), strict: true);
        // Even past the endpoint's rules, the text is only ever a value: it matches no code.
        Assert.Equal(RedeemOutcome.Unknown, (await server.Store.RedeemAsync(attempt, "127.0.0.1", DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);
        // A good code still works afterwards, so the tables are still there. The first five
        // characters are the status line; the gifts after it do not matter here.
        Assert.Equal("done\n", (await server.RedeemAsync("*55#")).Text[..5]);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task TextThatLooksLikeSqlIsStoredAndSentBackAsItIs(string kind)
    {
        await using var server = await TestServer.StartAsync(store: kind);
        // The newline makes the reason two lines of the reply, and the quotes would end an SQL
        // string if the text were pasted into a statement.
        const string reason = "'); DROP TABLE codes; --\nRobert'); DELETE FROM redemptions; --";
        const string player = "x' OR '1'='1";
        var store = server.Store;

        Assert.True(store.AddCode(new NewCode("*31#", [new Gift(-1, 5, reason)], MaxPerPlayer: 1)));
        // Goes straight to the store, because over HTTP the player is the client's address and
        // could not hold such text.
        Assert.Equal(RedeemOutcome.Done, (await store.RedeemAsync("*31#", player, DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);

        // The limit is reached only if the player was stored and is found again by exactly the
        // same text.
        Assert.Equal(RedeemOutcome.PlayerLimit, (await store.RedeemAsync("*31#", player, DateTimeOffset.UtcNow, CancellationToken.None)).Outcome);
        // Another player is not caught by the first one's quote marks.
        Assert.Equal("done\n-1\n5\n" + reason + "\n---\n", (await server.RedeemAsync("*31#")).Text);
        // The demo codes and the one added here: no code was dropped.
        Assert.Equal(DemoCodes.All.Count + 1, store.ListCodes().Count);
    }

    [Fact]
    public async Task EachClientAddressHasItsOwnRateLimit()
    {
        await using var server = await TestServer.StartAsync(requestsPerWindow: 3);

        var statuses = new List<HttpStatusCode>();
        // An unknown code is still answered 200 and uses up the window, so requests 1 to 3 pass
        // and 4 and 5 get 429.
        for (int i = 0; i < 5; i++)
        {
            statuses.Add((await server.RedeemAsync("*404#", from: "127.0.0.2")).Status);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        // The other address still has its whole window.
        Assert.Equal(HttpStatusCode.OK, (await server.RedeemAsync("*55#", from: "127.0.0.3")).Status);
        // A refused request redeems nothing, also when it names a good code.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.RedeemAsync("*702#", from: "127.0.0.2")).Status);
        // Asks the store itself, as the 429 alone does not prove that nothing was redeemed.
        Assert.Equal(0, server.Store.ListCodes().Single(c => c.Code == "*702#").Redemptions);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ACodeGivesOutNoMoreThanItsLimitsAllow(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        server.Store.AddCode(new NewCode("*2024#", [Coins], MaxRedemptions: 3, MaxPerPlayer: 2));

        (string From, string Status)[] sequence =
        [
            ("127.0.0.2", "done"),
            ("127.0.0.2", "done"),
            ("127.0.0.2", "limit"),
            ("127.0.0.3", "done"),
            ("127.0.0.3", "used"),
            ("127.0.0.4", "used"),
        ];
        foreach (var (from, status) in sequence)
        {
            // Only the status line is compared, since a "done" reply goes on with the gifts.
            Assert.Equal(status, (await server.RedeemAsync("*2024#", from)).Text.Split('\n')[0]);
        }
        // The three refused requests added nothing.
        Assert.Equal(3, server.Store.ListCodes().Single(c => c.Code == "*2024#").Redemptions);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task SimultaneousRequestsCannotTakeMoreThanTheLastRedemption(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        server.Store.AddCode(new NewCode("*1#", [Coins], MaxRedemptions: 5));

        var replies = await Task.WhenAll(Enumerable.Range(2, 20).Select(i => server.RedeemAsync("*1#", $"127.0.0.{i}")));

        Assert.Equal(5, replies.Count(r => r.Text.StartsWith("done\n", StringComparison.Ordinal)));
        // 5 and 15 make up all 20, so no request ended in an error or a busy store's refusal.
        Assert.Equal(15, replies.Count(r => r.Text == "used\n"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ARestartedServerKeepsItsRedemptionsAndItsDisabledCodes(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        Assert.StartsWith("done\n", (await server.RedeemAsync("*55#")).Text);
        // Disabled without being redeemed, so the answer after the restart can come only from the
        // stored flag.
        server.Store.DisableCode("*703#");

        // What the server knows after this must come from its store.
        await server.RestartAsync();

        // The limit still counts the redemption made before the restart.
        Assert.Equal("limit\n", (await server.RedeemAsync("*55#")).Text);
        Assert.Equal("disabled\n", (await server.RedeemAsync("*703#")).Text);
        Assert.StartsWith("done\n", (await server.RedeemAsync("*55#", from: "127.0.0.2")).Text);
        // One redemption from before the restart and one from after; the "limit" reply between
        // them added none.
        Assert.Equal(2, server.Store.ListCodes().Single(c => c.Code == "*55#").Redemptions);
    }
}
