using System.Net;
using System.Net.Sockets;
using System.Text;
using GiftServer.Tests.Servers;
using Microsoft.Data.Sqlite;

namespace GiftServer.Tests;

/// <summary>
/// The phone's id of an attempt: a retry of an attempt already redeemed gets that redemption's answer and gifts
/// again and redeems nothing more, on any server over the same store; a request without it is answered as before.
/// </summary>
public sealed class RequestRepeatTests : IDisposable
{
    private const string TwoGiftsReply = "done\n-1\n100\nعیدی امسال\nسال نو مبارک!\n---\n703\n0\nو یک شاگرد ویژه\n---\n";

    private readonly string _folder = Directory.CreateTempSubdirectory("gift-repeat-test-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ARetryOfAnAttemptIsAnsweredAsItsFirstTryWhateverTheCodesLimitsSayNow(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        server.Store.AddCode(new NewCode("*1#", [new Gift(-1, 250, "")], MaxRedemptions: 1));

        (string Code, string From, string? Request, string Reply)[] sequence =
        [
            ("*88#", "127.0.0.2", "a1", TwoGiftsReply),
            ("*88#", "127.0.0.2", "a1", TwoGiftsReply),
            // Without an id, or with another, it is a new attempt: answered as it always was.
            ("*88#", "127.0.0.2", null, "limit\n"),
            ("*88#", "127.0.0.2", "a2", "limit\n"),
            // An id is the player's own: another player's attempt of the same id is his.
            ("*88#", "127.0.0.3", "a1", TwoGiftsReply),
            ("*88#", "127.0.0.3", "a1", TwoGiftsReply),
            // The last redemption of a capped code: its retry is answered "done" though the code is used up now.
            ("*1#", "127.0.0.2", "a1", "done\n-1\n250\n---\n"),
            ("*1#", "127.0.0.4", "b1", "used\n"),
            ("*1#", "127.0.0.4", null, "used\n"),
            ("*1#", "127.0.0.2", "a1", "done\n-1\n250\n---\n"),
            ("*404#", "127.0.0.2", "a1", "unknown\n"),
        ];
        foreach (var (code, from, request, expected) in sequence)
        {
            TestServer.Reply reply = await server.RedeemAsync(code, from, request: request);

            Assert.Equal(HttpStatusCode.OK, reply.Status);
            Assert.True(expected == reply.Text, $"{code} from {from} as {request ?? "no id"}: {reply.Text}");
        }
        server.Store.DisableCode("*1#");
        Assert.Equal("done\n-1\n250\n---\n", (await server.RedeemAsync("*1#", "127.0.0.2", request: "a1")).Text);

        var codes = server.Store.Export().ToDictionary(c => c.Code.Code);
        Assert.Equal([("127.0.0.2", "a1"), ("127.0.0.3", "a1")], codes["*88#"].Redemptions.Select(r => (r.Player, r.RequestId)));
        Assert.Equal([("127.0.0.2", "a1")], codes["*1#"].Redemptions.Select(r => (r.Player, r.RequestId)));
        Assert.Contains("giftserver_requests_total{answer=\"repeated\"} 4\n", (await server.GetAsync(OperatorEndpoints.Metrics)).Text);
    }

    /// <summary>The same attempt sent many times at once (a retry while the first is under way) is redeemed once.</summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AnAttemptSentManyTimesAtOnceIsRedeemedOnceAndEachIsAnsweredWithItsGifts(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);

        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.RedeemAsync("*88#", "127.0.0.2", request: "same")));

        Assert.All(replies, r => Assert.Equal(TwoGiftsReply, r.Text));
        Assert.Equal(1, server.Store.ListCodes().Single(c => c.Code == "*88#").Redemptions);
    }

    /// <summary>
    /// The server killed (SIGKILL) after its commit, its answer never read: the phone's retry of the attempt, to a
    /// server started again on the SQLite file or to another instance over the same PostgreSQL, gets the same
    /// gifts, and the code holds one redemption.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AServerKilledBetweenItsCommitAndItsAnswerGivesTheRetryTheSameGiftsOnce(string kind)
    {
        string[] db;
        Dictionary<string, string>? environment = null;
        IGiftStore store;
        if (kind == TestServer.Sqlite)
        {
            db = ["--db", "gifts.db"];
            store = new SqliteGiftStore(Path.Combine(_folder, "gifts.db"));
        }
        else
        {
            PostgresCluster cluster = await PostgresCluster.GetAsync();
            string database = await cluster.CreateDatabaseAsync();
            db = ["--db", database];
            environment = new() { ["PGPASSWORD"] = cluster.Password };
            store = new PostgresGiftStore(cluster.WithPassword(database));
        }
        using var _ = store;
        GiftServerProcess first = await GiftServerProcess.StartAsync(_folder, db, environment);
        await using var other = kind == TestServer.Postgres ? await GiftServerProcess.StartAsync(_folder, db, environment) : null;

        using (Socket unread = await SendAsync(first.Url, "email=%2A88%23&request=k1"))
        {
            await CommittedAsync(store, "k1");
            first.Process.Kill();
            await first.Process.WaitForExitAsync();
        }
        await first.DisposeAsync();
        await using var retry = other ?? await GiftServerProcess.StartAsync(_folder, db, environment);

        Assert.Equal(TwoGiftsReply, await retry.RedeemAsync("*88#", "k1"));
        Assert.Equal(TwoGiftsReply, await retry.RedeemAsync("*88#", "k1"));
        Assert.Equal("limit\n", await retry.RedeemAsync("*88#"));
        Assert.Equal("limit\n", await retry.RedeemAsync("*88#", "k2"));
        Assert.Equal("k1", Assert.Single(store.Export().Single(c => c.Code.Code == "*88#").Redemptions).RequestId);
    }

    /// <summary>Sends a redemption as raw HTTP and leaves the answer unread: to the phone, it never came.</summary>
    public static async Task<Socket> SendAsync(string url, string form)
    {
        var uri = new Uri(url);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(uri.Host, uri.Port);
        string request = $"POST {RedeemEndpoint.Path} HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: {TestServer.Form}\r\n" +
            $"Content-Length: {form.Length}\r\n\r\n{form}";
        await socket.SendAsync(Encoding.ASCII.GetBytes(request));
        return socket;
    }

    /// <summary>Waits until the store holds a redemption of this attempt.</summary>
    public static async Task CommittedAsync(IGiftStore store, string request)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!store.Export().Any(c => c.Redemptions.Any(r => r.RequestId == request)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the server never stored the redemption");
            await Task.Delay(2);
        }
    }
}
