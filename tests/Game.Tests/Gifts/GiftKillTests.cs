/*
 * Plays one redemption through a real HTTP server and a headless game, then checks what reached
 * the disk on both sides. The test dials, lets the chosen cut happen, and either goes on in the
 * same game or copies the settings text of that moment into a second game's data folder. Both
 * games share one server database, so a repeated request meets the redemption recorded earlier.
 * The helpers work through the static FetchGifts.Instance, so the first game must be disposed
 * before the next one starts.
 */
using System.Diagnostics;
using Game.Gifts;
using Game.Saves;
using Game.Tests.Content;
using GiftServer;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Net;
using Platform.Storage;

namespace Game.Tests.Gifts;

/// <summary>
/// The shipped menu's phone against the real gift server, a redemption of *55# (500 coins) cut off at each point:
/// its answer lost on the way, or the game killed (what its settings.json held at that moment played on by the
/// next launch). The wallet gets the 500 coins once, the server holds one redemption, and the code dialled again
/// is one this player has used.
/// </summary>
public sealed class GiftKillTests : IDisposable
{
    private const string AnswerLost = "the answer lost on the way";
    private const string BeforeAnswerSaved = "killed before the answer was saved";
    private const string AfterAnswerSaved = "killed after the answer was saved";
    private const string AfterCollect = "killed after the gift was collected";

    /// <summary>
    /// Holds the server's database and one data folder per game, so parallel or repeated runs share
    /// no state.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gift-kill-test-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file would make the folder's deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(AnswerLost)]
    [InlineData(BeforeAnswerSaved)]
    [InlineData(AfterAnswerSaved)]
    [InlineData(AfterCollect)]
    public async Task TheGiftReachesTheWalletOnceWhereverItsRedemptionWasCutOff(string cut)
    {
        var database = Path.Combine(_folder, "gifts.db");
        // Port 0 makes the system pick a free port, so the address to dial is known only from the
        // started server's RedeemUrl.
        await using var server = await RunningGiftServer.StartAsync(new GiftServerOptions
        {
            Database = database,
            Urls = ["http://127.0.0.1:0"],
            LogProvider = Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance,
        });
        // One dropped answer is enough: the first request fails in the game, and the retry through
        // the same relay gets its answer.
        var relay = new RelayTransport(new HttpClientTransport()) { DropAnswers = cut == AnswerLost ? 1 : 0 };
        string? killed = null;
        var first = StartGame("first", relay, server.RedeemUrl);
        if (cut == BeforeAnswerSaved)
        {
            // Copies the file as the answer arrives, before the game has handled it, so the copy
            // holds the attempt without its reply.
            relay.OnAnswer = () => killed = File.ReadAllText(first.Host.Settings.FilePath);
        }
        Dial(first, "*55#");
        // BeforeAnswerSaved needs no case here, since the relay's hook has filled killed while
        // Dial was waiting.
        switch (cut)
        {
            case AnswerLost:
                Assert.Equal("error", State(first));
                Window(first).RetryButton_Click();
                Wait(first);
                Collect(first);
                break;
            case AfterAnswerSaved:
                Assert.Equal("gift", State(first));
                killed = File.ReadAllText(first.Host.Settings.FilePath);
                break;
            case AfterCollect:
                Collect(first);
                killed = File.ReadAllText(first.Host.Settings.FilePath);
                break;
        }
        var game = first;
        // A null killed means the player stayed in the first game, which is the lost answer's
        // case.
        if (killed is not null)
        {
            first.Dispose();
            Directory.CreateDirectory(Path.Combine(_folder, "next"));
            File.WriteAllText(Path.Combine(_folder, "next", GameHost.SettingsFile), killed);
            game = StartGame("next", new HttpClientTransport(), server.RedeemUrl);
            // Nothing is dialled in the new game: opening the phone must bring back the unfinished
            // attempt from the copied file. After a collect there is none left, so the window
            // stays closed.
            FetchGifts.Instance!.Activate();
            Wait(game);
            Assert.Equal(cut == AfterCollect ? "closed" : "gift", State(game));
            Collect(game);
        }
        using (game)
        {
            // 1500 is the 1000 coins the game starts with plus the gift's 500; a gift given twice
            // would make it 2000.
            Assert.Equal(1500, CoinsOnDisk(game));
            Dial(game, "*55#");
            Assert.Equal(("no gifts", FetchGifts.Instance!.usedByYouMessage), (State(game), Window(game).noGiftsText!.text));
            Assert.Equal(1500, CoinsOnDisk(game));
            Assert.False(game.Host.Settings.HasKey(SaveKeys.GiftRedemptions));
        }
        using var store = GiftStores.Open(database);
        // Single fails on none as well as on two, so this proves that exactly one redemption was
        // stored, and that it carries its request id.
        Assert.NotNull(Assert.Single(store.Export().Single(c => c.Code.Code == "*55#").Redemptions).RequestId);
    }

    private HeadlessHost StartGame(string name, IHttpTransport http, string url)
    {
        var game = new HeadlessHost(dataFolder: Path.Combine(_folder, name), http: http);
        game.Host.ServiceUrls[SaveKeys.GiftServerUrl.Name] = url;
        ShippedContent.LoadInto(game.Host);
        game.Host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        game.Step();
        return game;
    }

    private static GiftsWindow Window(HeadlessHost game) => FetchGifts.Instance!.phone!.giftsWindow!;

    private static void Dial(HeadlessHost game, string code)
    {
        FetchGifts.Instance!.Activate();
        var phone = FetchGifts.Instance.phone!;
        phone.ResetButton_Click();
        foreach (var c in code)
        {
            phone.KeypadButton_Click(c.ToString());
        }
        phone.DialButton_Click();
        Wait(game);
    }

    private static void Wait(HeadlessHost game)
    {
        // The answer comes over a real connection, so the loop alternates short sleeps with game
        // steps, and the time limit turns a hang into a failure.
        var clock = Stopwatch.StartNew();
        while (State(game) == "waiting")
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "no answer from the gift server");
            Thread.Sleep(5);
            game.Step();
        }
    }

    /// <summary>Collects every gift the window shows.</summary>
    private static void Collect(HeadlessHost game)
    {
        while (State(game) == "gift")
        {
            Window(game).giftSection!.CollectButton_Click();
            game.Step();
        }
    }

    private static string State(HeadlessHost game)
    {
        // The first match wins, so a closed window hides whatever its sections say. "nothing"
        // means an open window with no section showing, which no check here accepts.
        var window = Window(game);
        return !window.IsOpen ? "closed"
            : window.downloadingObject!.activeSelf ? "waiting"
            : window.errorSectionObject!.activeSelf ? "error"
            : window.noGiftsObject!.activeSelf ? "no gifts"
            : window.giftSection!.IsShown ? "gift"
            : "nothing";
    }

    /// <summary>
    /// Reads the file through a new store, so coins that are only in the running game's memory do
    /// not count.
    /// </summary>
    private static int CoinsOnDisk(HeadlessHost game) => new SettingsStore(game.Host.Settings.FilePath, new DevLog()).Get(SaveKeys.Coins);
}
