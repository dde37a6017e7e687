using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Platform.Tests.Faults;

namespace GiftServer.Tests;

/// <summary>
/// The standalone server's database held by another process for longer than the phone waits: each player's
/// request is answered 503 inside the phone's 10 s, nothing is redeemed for a player who is no longer
/// waiting, and once the database is free every player's retry gets the gift.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class LockedDatabaseTests : IDisposable
{
    private const int Players = 5;

    // What the phone waits for an answer.
    private static readonly TimeSpan PhoneTimeout = TimeSpan.FromSeconds(10);

    private readonly string _folder = Directory.CreateTempSubdirectory("gift-server-locked-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task WhileAnotherProcessHoldsTheDatabaseNoPlayerLosesAGift()
    {
        await using var server = await GiftServerProcess.StartAsync(_folder, ["--db", "gifts.db", "--trusted-proxy", "127.0.0.1/32"]);
        using var phone = new HttpClient { Timeout = PhoneTimeout };
        var players = Enumerable.Range(2, Players).Select(i => $"127.7.0.{i}").ToArray();
        (HttpStatusCode? Status, TimeSpan After)[] first;
        await using (var holder = new SqliteConnection($"Data Source={Path.Combine(_folder, "gifts.db")};Pooling=False"))
        {
            holder.Open();
            using (var hold = holder.CreateCommand())
            {
                hold.CommandText = "BEGIN EXCLUSIVE;";
                hold.ExecuteNonQuery();
            }
            var asking = players.Select(p => RedeemAsync(phone, server.Url, p)).ToArray();
            // Held past the phone's time-out, as the other process in the probe held it for 15 s.
            await Task.Delay(PhoneTimeout + TimeSpan.FromSeconds(2));
            first = await Task.WhenAll(asking);
            using var release = holder.CreateCommand();
            release.CommandText = "COMMIT;";
            release.ExecuteNonQuery();
        }

        Assert.All(first, f => Assert.True(f.Status == HttpStatusCode.ServiceUnavailable && f.After < PhoneTimeout, $"{f.Status} after {f.After}"));
        Assert.Equal(0, Redemptions());
        var retries = await Task.WhenAll(players.Select(p => RedeemAsync(phone, server.Url, p, body: true)));
        Assert.All(retries, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(Players, Redemptions());
        Assert.Contains("took longer than 8 s and was not made, answered 503", server.Log);
        Console.WriteLine($"{Players} players while the database was held {PhoneTimeout.TotalSeconds + 2} s: each answered 503 after " +
            $"{first.Min(f => f.After).TotalSeconds:0.0} to {first.Max(f => f.After).TotalSeconds:0.0} s, 0 redeemed meanwhile, {Players} of {Players} given the gift on their retry");
    }

    private int Redemptions()
    {
        using var store = new SqliteGiftStore(Path.Combine(_folder, "gifts.db"));
        return store.ListCodes().Single(c => c.Code == "*55#").Redemptions;
    }

    private static async Task<(HttpStatusCode? Status, TimeSpan After)> RedeemAsync(HttpClient phone, string url, string player, bool body = false)
    {
        var clock = Stopwatch.StartNew();
        using var request = new HttpRequestMessage(HttpMethod.Post, url + RedeemEndpoint.Path) { Content = new FormUrlEncodedContent([new("email", "*55#")]) };
        request.Headers.Add(ClientAddress.Header, player);
        try
        {
            using var response = await phone.SendAsync(request);
            if (body)
            {
                Assert.StartsWith("done\n-1\n500\n", await response.Content.ReadAsStringAsync());
            }
            return (response.StatusCode, clock.Elapsed);
        }
        catch (TaskCanceledException)
        {
            // The phone gave up.
            return (null, clock.Elapsed);
        }
    }
}
