using Game.Dialogue;
using Game.Saves;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The dialogue's comforts in the window: the speaker's name plate, the three text sizes and the history.
/// AMIR_SHOTS keeps the pictures (name-plate.png, text-size-*.png, history*.png).
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class DialogueComfortWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    // The sample dialogue (F5 in a Debug build) opens with the mother's line, her portrait on the right.
    private const string SampleAt10 = "F5@10";

    private readonly string _dataDir = Directory.CreateTempSubdirectory("amir-dialogue-comfort-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private static bool Cream(RlColor c) => c.R > 235 && c.G > 220 && c.B > 190;

    // The plate's teal and the history's darker teal names.
    private static bool Teal(RlColor c) => c.R < 90 && c.G > 110 && c.B > 105;

    private static bool Ink(RlColor c) => c.R < 110 && c.G < 90 && c.B < 80;

    private void Store(string file, string key, int value)
    {
        var store = new SettingsStore(Path.Combine(_dataDir, file), Platform.Diagnostics.DevLog.Silent);
        store.SetInt(key, value);
        store.Save();
    }

    private Screenshot Shot(int frames, string name, params string[] keys)
    {
        var args = new List<string> { "--scene", "Remake_Gameplay", "--window", $"{Width}x{Height}", "--press-key", SampleAt10 };
        foreach (var key in keys)
        {
            args.AddRange(["--press-key", key]);
        }
        return GameRun.KeepIn(_dataDir, null, frames, name, [.. args]);
    }

    /// <summary>
    /// The window row where the panel's cream body begins, found up a column between its edge (with the
    /// corner marks) and the text, from the middle of its lowest size.
    /// </summary>
    private static int PanelTop(Screenshot shot)
    {
        var y = Height - 120;
        while (y > 0 && Cream(shot[104, y - 1]))
        {
            y--;
        }
        return y;
    }

    [Fact]
    public void TheNamePlateStandsOnThePanelsTopEdgeOverTheSpeakersSideAndEachTextSizeGrowsThePanel()
    {
        Store("settings.json", SaveKeys.IntroFinished.Name, 1);
        var tops = new List<int>();
        foreach (var (size, name) in new[] { (0, "name-plate.png"), (1, "text-size-large.png"), (2, "text-size-extra-large.png") })
        {
            Store(GameHost.PreferencesFile, SaveKeys.TextSize.Name, size);
            var shot = Shot(150, name);
            var top = PanelTop(shot);
            tops.Add(top);
            // The mother speaks from the right: her plate is on the right half, across the top edge.
            var plate = new RectF(800, top - 28, 160, 30);
            Assert.True(shot.Count(plate, Teal) > plate.Width * plate.Height / 2, $"no plate at {plate} (size {size})");
            var text = new RectF(140, top + 20, Width - 560, Height - top - 60);
            Assert.True(shot.Count(text, Ink) > 400, $"no line of text on the panel at size {size}");
        }
        Assert.True(tops[0] > tops[1] && tops[1] > tops[2], $"the panel does not grow with the text: tops {string.Join(", ", tops)}");
    }

    /// <summary>In Persian, and in English (history-en.png), at the normal and the largest text size.</summary>
    [Theory]
    [InlineData("fa", 0, "history.png")]
    [InlineData("en", 0, "history-en.png")]
    [InlineData("en", 2, "history-en-extra-large.png")]
    public void HOpensTheHistoryOfTheLinesSoFarOverTheDimmedGame(string language, int size, string picture)
    {
        Store("settings.json", SaveKeys.IntroFinished.Name, 1);
        Store(GameHost.PreferencesFile, SaveKeys.TextSize.Name, size);
        var preferences = new SettingsStore(Path.Combine(_dataDir, GameHost.PreferencesFile), Platform.Diagnostics.DevLog.Silent);
        preferences.Set(SaveKeys.Language, language);
        preferences.Save();

        var shot = Shot(300, picture, "Space@100", "Space@110", "Space@170", "Space@180", "H@260");

        // The card's light body in the middle, with lines of dark text and teal names on it.
        var card = new RectF(200, 150, Width - 400, Height - 300);
        Assert.True(shot.Count(card, Cream) > card.Width * card.Height / 2, "no history card");
        Assert.True(shot.Count(card, Ink) > 2000, $"no lines on the card: {shot.Count(card, Ink)}");
        Assert.True(shot.Count(card, Teal) > 300, $"no names on the card: {shot.Count(card, Teal)}");
        // Around the card the street is dimmed.
        var margin = new RectF(0, 0, 60, Height);
        Assert.True(shot.Mean(margin).R < 90, "the game behind the history is not dimmed");
    }
}
