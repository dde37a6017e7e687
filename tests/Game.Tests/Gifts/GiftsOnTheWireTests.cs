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
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task DiallingStar55HashPostsJustThatFormAndShowsTheServersGift()
    {
        var seen = new ConcurrentQueue<(string Method, string Path, string[] Headers, string Body)>();
        await using var server = await RunningGiftServer.StartAsync(new GiftServerOptions
        {
            Database = Path.Combine(_folder, "gifts.db"),
            Urls = ["http://127.0.0.1:0"],
            LogProvider = Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance,
        }, app => app.Use(async (context, next) =>
        {
            var request = context.Request;
            request.EnableBuffering();
            using var reader = new StreamReader(request.Body, leaveOpen: true);
            var body = await reader.ReadToEndAsync();
            request.Body.Position = 0;
            seen.Enqueue((request.Method, request.Path, [.. request.Headers.Keys.Order()], body));
            await next(context);
        }));
        using var f = new GiftsFixture(new HttpClientTransport());
        f.Fetch.webserviceUrl = server.RedeemUrl;

        f.Dial("*55#");
        var clock = Stopwatch.StartNew();
        while (f.State == "waiting")
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "no reply from the gift server");
            Thread.Sleep(5);
            f.Headless.Step();
        }

        var (method, path, headers, sent) = Assert.Single(seen);
        Assert.Equal("POST", method);
        Assert.Equal("/redeem", path);
        Assert.Equal("email=%2A55%23", sent);
        Assert.Equal(["Content-Length", "Content-Type", "Host"], headers);
        Assert.Equal("gift", f.State);
        Assert.Equal("500 سکه", f.Section.itemNameText!.text);
        Assert.Equal(GiftsFixture.Shaped(DemoCodes.All[0].Gifts[0].Reason), f.Section.reasonText!.text);
    }
}
