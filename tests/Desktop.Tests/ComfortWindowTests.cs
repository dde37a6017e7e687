/*
 * Runs the game on a temporary data folder and judges it by what it leaves behind: screenshot
 * sizes and colours, saved settings, picture files, the log and the console output. xUnit makes a
 * new instance for each test, so tests share no folder, while the runs inside one test do: what
 * one run saves, the next opens with. Settings a run should find must therefore be written before
 * it starts.
 */
using Game.Saves;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>The window as the player left it, pictures with F12, the first launch's hint of the keys, and a quiet console without a sound card.</summary>
[Collection(GameplayScenes.Name)]
public sealed class ComfortWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("amir-comfort-test-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Plain white passes too, as there are only lower limits, so this is counted just on the dark
    /// band and the hint's text.
    /// </summary>
    private static bool Cream(RlColor c) => c.R > 235 && c.G > 220 && c.B > 190;

    // The hint's dark teal pill.
    private static bool Pill(RlColor c) => c.R < 50 && c.G > 35 && c.G < 80 && c.B > 35 && c.B < 80;

    // The street, not the intro: the intro has been seen in this data folder.
    private void IntroSeen()
    {
        var store = new SettingsStore(Path.Combine(_dataDir, "settings.json"), Platform.Diagnostics.DevLog.Silent);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.Save();
    }

    private Screenshot Shot(int frames, string? name, params string[] args) => GameRun.KeepIn(_dataDir, null, frames, name, args);

    /// <summary>
    /// Each call makes a new store, so it reads what the latest run wrote to the file.
    /// </summary>
    private WindowPlacement Saved() =>
        WindowPlacement.Read(new SettingsStore(Path.Combine(_dataDir, GameHost.PreferencesFile), new Platform.Diagnostics.DevLog()), 0, 0);

    [Fact]
    public void TheWindowOpensAtTheSizeAndInTheFullScreenItWasLeftIn()
    {
        // Only this run is given a size; the later ones can know 900x500 from the saved settings
        // alone.
        Shot(5, null, "--window", "900x500");
        Assert.Equal((900, 500, false), (Saved().Width, Saved().Height, Saved().FullScreen));

        // Each run's F11 comes after its last picture: the picture shows how the run opened.
        var again = Shot(5, null, "--press-key", "F11@4");
        Assert.Equal((900, 500), (again.Width, again.Height));
        Assert.True(Saved().FullScreen);

        var full = Shot(5, null, "--press-key", "F11@4");
        Assert.Equal((1920, 1080), (full.Width, full.Height));
        // Leaving full screen must bring back the window's own size: 1920x1080 must not have
        // replaced the saved 900x500.
        Assert.Equal((900, 500, false), (Saved().Width, Saved().Height, Saved().FullScreen));

        var windowed = Shot(5, null);
        Assert.Equal((900, 500), (windowed.Width, windowed.Height));
    }

    [Fact]
    public void F12SavesAPictureInThePicturesFolderAndABandSaysWhere()
    {
        var home = Path.Combine(_dataDir, "home");
        IntroSeen();
        // Both variables lead into the test's folder: a desktop's configuration may name another
        // Pictures folder, and the picture must not land among the user's own.
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") };

        // F12 at frame 20 of 60 leaves the band time to appear before the screenshot.
        var shot = GameRun.KeepIn(_dataDir, environment, 60, "picture-saved.png", "--scene", "Remake_Gameplay", "--window", $"{Width}x{Height}", "--press-key", "F12@20");

        var pictures = Directory.GetFiles(Path.Combine(home, "Pictures"), "Amir *.png");
        var picture = Assert.Single(pictures);
        var saved = Screenshot.Load(picture);
        Assert.Equal((Width, Height), (saved.Width, saved.Height));
        // The band at the bottom: dark, with the heading and the file's path in cream letters.
        var band = new RectF(0, Height - 90, Width, 90);
        Assert.True(shot.Mean(band).R < 90, "no dark band at the bottom");
        Assert.True(shot.Count(band, Cream) > 150, $"no words on the band: {shot.Count(band, Cream)}");
        // The same strip and limit as for the screenshot, the other way round: F12's picture must
        // show the street there, not the band.
        Assert.True(saved.Mean(band).R > 90, "the picture has a band of its own");
        Assert.Contains("Picture saved: " + picture, File.ReadAllText(Path.Combine(_dataDir, "game.log")));
    }

    [Fact]
    public void AFirstLaunchShowsTheKeysUnderTheMissionAndTheConsoleSaysNothingOfTheSoundLibrary()
    {
        // The places come from the scene at the run's own window size, so the rectangles fit the
        // screenshot's pixels.
        var (hint, text) = ScenePlaces.Read("Remake_Gameplay", Width, Height, host =>
            (Place(host, "HintUI/KeyHint"), Place(host, "HintUI/KeyHint/Walk/WalkText")));
        var file = Path.Combine(_dataDir, "key-hint.png");
        IntroSeen();

        var run = GameRun.StartIn(_dataDir, null, "--scene", "Remake_Gameplay", "--window", $"{Width}x{Height}", "--frames", "150", "--screenshot", file);

        var shot = Screenshot.Load(file);
        GameRun.KeepForLooking(file, "key-hint.png");
        // A third is enough, since letters cover part of the pill: a 300 by 60 hint needs over
        // 6000 such pixels.
        Assert.True(shot.Count(hint, Pill) > hint.Width * hint.Height / 3, "no dark pill under the mission panel");
        Assert.True(shot.Count(text, Cream) > 100, $"no words about walking on it: {shot.Count(text, Cream)} in {text}");
        Assert.DoesNotContain("ALSA", run.Output);
        Assert.DoesNotContain("AUDIO:", run.Output);
        Assert.True(run.Output.Split('\n').Count(line => line.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, run.Output);
    }

    private static RectF Place(GameHost host, string path) => ScenePlaces.ToScreen(ScenePlaces.Canvas(host, path), Width, Height);
}
