/*
 * Drives the gift phone through real frames in an in-process window and judges the result by
 * object state and by the colours of captured pixels. Both tests open the window and renderer,
 * build a host, attach the bundled gift server, load the content and the menu, and then advance
 * the game only through Step. The first types and dials a code, then puts long reasons on the
 * card; the second starts from a saved attempt that has no answer. One temporary folder per test
 * holds the settings, the server's database and, unless a folder is set for them, the pictures. It
 * has to be filled before the host is built and is deleted last.
 */
using System.Diagnostics;
using Game.Flow;
using Game.Gifts;
using Game.Text;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The gift phone in the real window, against the gift server the game starts for itself when the phone
/// is first opened: opened in the menu, the keyboard types "*55#", Enter dials, and the server's gift is
/// shown. Set AMIR_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class GiftPhoneWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Frame numbers within one run, which must stay in this order: the phone is opened after 20
    /// frames, the code is typed at poll 30 and Enter comes at 40.
    /// </summary>
    private const int OpenAt = 20;
    private const int TypeAt = 30;
    private const int DialAt = 40;

    /// <summary>
    /// xUnit builds a new instance for each case, so each language row gets an empty folder; the
    /// check that no database exists yet depends on that.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("amir-gift-window-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are closed, and on
        // Windows an open file would make the folder's deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dataDir, recursive: true);
    }

    // Words on the cream card, dark or brown.
    private static bool Ink(RlColor c) => c.R + c.G + c.B < 420;

    /// <summary>
    /// The limit on blue separates coins from the pale card: (230, 170, 60) counts, while a cream
    /// such as (245, 235, 210) does not.
    /// </summary>
    private static bool Gold(RlColor c) => c.R > 200 && c.G > 140 && c.B < 110;

    private static bool Glow(RlColor c) => c.R > 190 && c.G > 220 && c.B > 210;

    /// <summary>In Persian, and in English on a system that speaks it (the pictures' names begin "phone-en-").</summary>
    [Theory]
    [InlineData("", "۵۰۰ سکه", "phone-")]
    [InlineData("en", "500 coins", "phone-en-")]
    public void ACodeTypedOnThePhoneBringsTheBundledServersGiftOnScreen(string systemLanguage, string gift, string pictures)
    {
        VirtualDisplay.Shared.UseInThisProcess();
        using var window = GameWindow.Open(Width, Height);
        using var renderer = new RaylibRenderer();
        // Typing is wrapped around the scripted keys, so one input source delivers both the
        // characters at poll 30 and Enter ten frames later.
        var input = new TypingInput(ScriptedWindowInput.Over(new RaylibInput(), [], [new ScriptedKey(Key.Enter, DialAt, DialAt)]), "*55#", TypeAt);
        var host = new GameHost(new HostOptions
        {
            DataFolder = _dataDir,
            Input = input,
            Renderer = renderer,
            RandomSeed = 7,
            RethrowExceptions = true,
            TextShaper = new GameTextShaper(),
            TextMeasure = Bench.WindowSession.Fonts,
            SystemLanguage = systemLanguage,
        });
        using var giftServer = BundledGiftServer.Begin(host, waitWhenWanted: true);
        renderer.Start(host, Bench.WindowSession.ContentDir, Bench.WindowSession.Fonts, null);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(host);
        host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        try
        {
            // The menu is up and the phone closed: the server is not started, and has made no database yet.
            Step(host, OpenAt);
            Assert.Equal("", FetchGifts.Instance!.ServerUrl());
            Assert.False(File.Exists(Path.Combine(_dataDir, BundledGiftServer.DatabaseFile)), "the gift server started before the phone opened");
            FetchGifts.Instance.Activate();
            // No frame runs between Activate and this read, so the server's address has to be
            // known by the time Activate returns.
            var server = new Uri(FetchGifts.Instance.ServerUrl());
            Assert.Equal("127.0.0.1", server.Host);
            // Runs 18 frames, 38 in all; the capture below runs one more, so the picture shows the
            // typed code before Enter dials it.
            Step(host, DialAt - 2 - OpenAt);
            var typed = Capture(host, renderer, pictures + "typed.png");
            var phone = FetchGifts.Instance.phone!;
            Assert.Equal("*55#", phone.screenText!.text);
            var line = Screen(phone.screenText.sceneObject);
            Assert.True(typed.Count(line, Glow) > 100, $"only {typed.Count(line, Glow)} pixels of the typed code");

            var section = phone.giftsWindow!.giftSection!;
            // The answer comes over a real connection, so the wait is limited by wall-clock time
            // and not by a number of frames; frames keep running meanwhile so that the game can
            // take the answer in.
            var clock = Stopwatch.StartNew();
            while (!section.IsShown)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the gift never came");
                Step(host, 1);
            }
            Step(host, 5);
            var shot = Capture(host, renderer, pictures + "gift.png");

            Assert.Equal(gift, section.itemNameText!.text);
            var card = Screen(section.rootObject!.transform.parent!.sceneObject);
            var mean = shot.Mean(card);
            Assert.True(mean.R > 200 && mean.G > 185, $"the gift card is not the light card: {mean}");
            var icon = Screen(section.itemImage!.sceneObject);
            // At least a fifth of the icon must be gold: an icon of 100 by 100 pixels needs more
            // than 2000 such pixels.
            Assert.True(shot.Count(icon, Gold) > icon.Width * icon.Height / 5, "no gold coins on the card");
            foreach (var text in new Component[] { section.itemNameText, section.reasonText! })
            {
                var area = Screen(text.sceneObject);
                Assert.True(shot.Count(area, Ink) > 200, $"no words in {text.sceneObject.name}");
            }

            // The longest reason the server takes fits the card whole; a longer one from another server is cut at the
            // card's two lines with "…", and nothing is written under them, above the collect button.
            var reason = section.reasonText!;
            var below = Screen(reason.sceneObject);
            var button = Screen(section.collectButton!.sceneObject);
            // The strip starts 2 pixels under the reason and ends 14 above the button, so neither
            // one's edge is counted. With the reason ending at 400 and the button at 440, it
            // covers 402 to 426.
            below = new RectF(below.X, below.YMax + 2, below.Width, button.Y - below.YMax - 16);
            var sentence = "هدیه‌ای برای روزهای خوب محله، از طرف همه‌ی همسایه‌ها و دوستانت، با آرزوی سالی پر از خوشی. ";
            foreach (var (length, name, cut) in new[] { (GiftServer.GiftRules.MaxReasonLength, pictures + "reason-longest.png", false), (2000, pictures + "reason-hostile.png", true) })
            {
                // The extra repetition makes up for the integer division, so the slice never runs
                // past the end: a 90-character sentence and a length of 2000 give 23 copies, 2070
                // characters, cut to 2000.
                var text = string.Concat(Enumerable.Repeat(sentence, length / sentence.Length + 1))[..length];
                // The section is filled directly, without the server, so a reason longer than the
                // server's limit can reach the card.
                section.Activate(-1, 500, text);
                Step(host, 3);
                var picture = Capture(host, renderer, name);
                var lines = reason.GetLines(reason.GetComponent<UiRect>()!.CanvasRect.Width, renderer.Atlas!);
                Assert.True(lines.Count <= reason.maxLines, $"{lines.Count} lines");
                Assert.Equal(cut, lines[^1].Contains(Platform.Text.TextEllipsis.Mark, StringComparison.Ordinal));
                Assert.True(picture.Count(below, Ink) < 20, $"{picture.Count(below, Ink)} pixels of words under the reason of {length} characters");
            }

            // The game's quit stops the server it started.
            giftServer.Dispose();
            using var client = new System.Net.Sockets.TcpClient();
            Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => client.Connect(server.Host, server.Port));
        }
        finally
        {
            // Runs even after a failed assertion, and before the using declarations release the
            // server, the renderer and the window, in that order.
            host.Shutdown();
        }
    }

    /// <summary>
    /// The last run sent *55# and its server committed it, but the game ended before the answer was saved: the phone
    /// opened in this run asks again by the same attempt's id, the bundled server answers with the same gift, and the
    /// wallet gets it once.
    /// </summary>
    [Fact]
    public async Task AnAttemptTheLastRunLeftWithoutItsAnswerIsAskedForAgainWhenThePhoneOpens()
    {
        // The same id goes into the database and the saved settings; that match is what ties the
        // repeated request to the gift already given.
        const string attempt = "5a1e0c3b9d7f4e2a8b6c0d1e2f3a4b5c";
        // The block closes this store before the game's own server opens the same file.
        using (var store = new GiftServer.SqliteGiftStore(Path.Combine(_dataDir, BundledGiftServer.DatabaseFile)))
        {
            store.Migrate(seedDemoCodes: true);
            var first = await store.RedeemAsync("*55#", "127.0.0.1", attempt, DateTimeOffset.UtcNow, CancellationToken.None);
            Assert.Equal(GiftServer.RedeemOutcome.Done, first.Outcome);
        }
        // Written before the host is built, so that it starts with 1000 coins and the pending
        // attempt. The attempts are JSON inside a JSON string, hence the escaped quotes; only
        // triple braces interpolate here.
        File.WriteAllText(Path.Combine(_dataDir, GameHost.SettingsFile), $$$"""
            {"ints": {"PLAYER_COINS": 1000, "FIRST_COIN_GIFT": 1},
             "strings": {"GIFT_REDEMPTIONS": "[{\"request\":\"{{{attempt}}}\",\"code\":\"*55#\",\"given\":0}]"}}
            """);
        VirtualDisplay.Shared.UseInThisProcess();
        using var window = GameWindow.Open(Width, Height);
        using var renderer = new RaylibRenderer();
        var host = new GameHost(new HostOptions
        {
            DataFolder = _dataDir,
            Input = new RaylibInput(),
            Renderer = renderer,
            RandomSeed = 7,
            RethrowExceptions = true,
            TextShaper = new GameTextShaper(),
            TextMeasure = Bench.WindowSession.Fonts,
        });
        using var giftServer = BundledGiftServer.Begin(host, waitWhenWanted: true);
        renderer.Start(host, Bench.WindowSession.ContentDir, Bench.WindowSession.Fonts, null);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(host);
        host.Scenes.LoadSceneNow(Game.Menu.Menu.SceneName);
        try
        {
            Step(host, OpenAt);
            // Nothing is typed or dialled in this test, so a gift can only come from the saved
            // attempt.
            FetchGifts.Instance!.Activate();
            var section = FetchGifts.Instance.phone!.giftsWindow!.giftSection!;
            var clock = Stopwatch.StartNew();
            while (!section.IsShown)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the gift never came");
                Step(host, 1);
            }
            Step(host, 5);
            var shot = Capture(host, renderer, "phone-resumed.png");
            Assert.Equal("۵۰۰ سکه", section.itemNameText!.text);
            var icon = Screen(section.itemImage!.sceneObject);
            Assert.True(shot.Count(icon, Gold) > icon.Width * icon.Height / 5, "no gold coins on the card");

            section.CollectButton_Click();
            Step(host, 2);

            Assert.Equal(1500, Game.Economy.NewCoinManager.Instance!.CurrentCoins);
            // A second store reads the file afresh, which proves that the 1000 + 500 coins and the
            // removal of the attempt reached the disk and not just memory.
            var saved = new Platform.Storage.SettingsStore(host.Settings.FilePath, new Platform.Diagnostics.DevLog());
            Assert.Equal((1500, false), (saved.Get(Game.Saves.SaveKeys.Coins), saved.HasKey(Game.Saves.SaveKeys.GiftRedemptions)));
            Assert.False(FetchGifts.Instance.phone.giftsWindow.IsOpen);
        }
        finally
        {
            host.Shutdown();
        }
        using var after = new GiftServer.SqliteGiftStore(Path.Combine(_dataDir, BundledGiftServer.DatabaseFile));
        // The redemption made in the setup is the one counted; had the repeated request been taken
        // as new, this would be 2.
        Assert.Equal(1, after.ListCodes().Single(c => c.Code == "*55#").Redemptions);
    }

    /// <summary>
    /// Each frame advances the game by the same fixed step, however long it really takes.
    /// </summary>
    private static void Step(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(GameWindow.ScriptedStep);
        }
    }

    /// <summary>
    /// CaptureTo only names the file; the frame run after it writes the picture, so each capture
    /// also moves the game on by one frame.
    /// </summary>
    private Screenshot Capture(GameHost host, RaylibRenderer renderer, string name)
    {
        var keep = Environment.GetEnvironmentVariable("AMIR_SHOTS");
        var file = keep is { Length: > 0 } ? Path.Combine(Directory.CreateDirectory(keep).FullName, name) : Path.Combine(_dataDir, name);
        renderer.CaptureTo(file);
        Step(host, 1);
        return Screenshot.Load(file);
    }

    /// <summary>An object's rectangle in window pixels.</summary>
    private static RectF Screen(SceneObject obj) =>
        ViewGeometry.CanvasToScreen(ViewGeometry.Letterbox(Width, Height), obj.GetComponent<UiRect>()!.CanvasRect);

    /// <summary>The window's input, with text typed on one frame as the keyboard would type it.</summary>
    private sealed class TypingInput(IInputSource inner, string text, int frame) : IInputSource
    {
        /// <summary>
        /// Starts at -1 so that the first poll is number 0.
        /// </summary>
        private int _polled = -1;

        public void Poll(InputState input)
        {
            // The inner source goes first, so the typed characters are added to the state it has
            // filled in.
            inner.Poll(input);
            // The count passes the chosen frame once, so the whole text arrives in a single poll
            // and is not repeated.
            if (++_polled == frame)
            {
                foreach (var c in text)
                {
                    input.TypeCharacter(c);
                }
            }
        }
    }
}
