using Microsoft.Data.Sqlite;
using Platform.Tests.Faults;
using Xunit.Abstractions;

namespace GiftServer.Tests;

/// <summary>
/// The standalone server killed (SIGKILL) while players redeem a code, just as the first answers go out: some
/// redemptions are committed whose answers never reach their players. Each player whose answer did not come asks
/// again with the id of the same attempt, to the server started again on the same file, until answered. Every
/// player gets the code's gifts once, and holds one redemption of it.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class KilledBeforeAnswerTests(ITestOutputHelper output) : IDisposable
{
    private const int Players = 40;
    private const string TwoGiftsReply = "done\n-1\n100\nعیدی امسال\nسال نو مبارک!\n---\n703\n0\nو یک شاگرد ویژه\n---\n";

    private readonly string _folder = Directory.CreateTempSubdirectory("gift-killed-answer-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task EveryPlayerWhoseAnswerALaterKillCutOffGetsTheGiftsOnceOnTheRetry()
    {
        int rounds = Math.Max(3, FaultCampaign.Rounds(300) / 100);
        string[] args = ["--db", "gifts.db", "--trusted-proxy", "127.0.0.1/32"];
        using var store = new SqliteGiftStore(Path.Combine(_folder, "gifts.db"));
        using var phone = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Players }) { Timeout = TimeSpan.FromSeconds(10) };
        var random = new Random(30);
        int cut = 0, committedUnanswered = 0, retries = 0, round = 0;
        GiftServerProcess server = await GiftServerProcess.StartAsync(_folder, args);
        try
        {
            // A kill can fall where no commit waits on its answer: the campaign goes on until one has.
            for (; round < rounds || (committedUnanswered == 0 && round < 40); round++)
            {
                string[] players = [.. Enumerable.Range(0, Players).Select(p => $"127.9.{round}.{p + 2}")];
                // Killed as a chosen count of answers has come, the rest under way, some of them committed.
                int answered = 0, killAt = random.Next(1, Players / 2);
                var due = new TaskCompletionSource();
                var asking = players.Select(async player =>
                {
                    string? reply = await AskAsync(phone, server.Url, player);
                    if (Interlocked.Increment(ref answered) == killAt)
                    {
                        due.TrySetResult();
                    }
                    return reply;
                }).ToArray();
                await due.Task;
                server.Process.Kill();
                await server.Process.WaitForExitAsync();
                string?[] replies = await Task.WhenAll(asking);
                await server.DisposeAsync();

                var committed = store.Export().Single(c => c.Code.Code == "*88#").Redemptions.Select(r => r.RequestId).ToHashSet();
                server = await GiftServerProcess.StartAsync(_folder, args);
                for (int p = 0; p < Players; p++)
                {
                    if (replies[p] is not null)
                    {
                        Assert.Equal(TwoGiftsReply, replies[p]);
                        continue;
                    }
                    cut++;
                    committedUnanswered += committed.Contains(Attempt(players[p])) ? 1 : 0;
                    retries++;
                    Assert.Equal(TwoGiftsReply, await AskAsync(phone, server.Url, players[p]));
                }
            }
        }
        finally
        {
            await server.DisposeAsync();
        }

        var redemptions = store.Export().Single(c => c.Code.Code == "*88#").Redemptions;
        Assert.Equal(round * Players, redemptions.Count);
        Assert.Equal(round * Players, redemptions.Select(r => r.Player).Distinct().Count());
        Assert.All(redemptions, r => Assert.Equal(Attempt(r.Player), r.RequestId));
        Assert.True(committedUnanswered > 0, "no kill fell between a commit and its answer");
        output.WriteLine($"{round} kills, {round * Players} players: {cut} answers cut off, {committedUnanswered} of them after the commit; " +
            $"{retries} retries, each given the gifts; {redemptions.Count} redemptions, one a player, 0 given twice, 0 lost");
    }

    private static string Attempt(string player) => "attempt-" + player.Replace('.', '-');

    /// <summary>The answer, or null when it did not come (the server was killed).</summary>
    private static async Task<string?> AskAsync(HttpClient phone, string url, string player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url + RedeemEndpoint.Path)
        {
            Content = new FormUrlEncodedContent([new("email", "*88#"), new("request", Attempt(player))]),
        };
        request.Headers.Add(ClientAddress.Header, player);
        try
        {
            using var response = await phone.SendAsync(request);
            return await response.Content.ReadAsStringAsync();
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }
}
