using Game.Saves;
using Game.Story;
using Platform.Drawing;
using Platform.Storage;
using Platform.Tests.Storage;
using Platform.Text;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The real game started on a data folder whose settings are not what they should be, and with a font
/// that is none: every case shows its first frame, and the player is told when progress cannot be saved.
/// </summary>
public sealed class BadSettingsWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-bad-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The notice's cream letters; the street's white road marks and signs are grey-white.
    private static bool Cream(RlColor c) => c.R > 200 && c.R - c.B > 30 && c.G > 180;

    private static readonly Dictionary<string, string> SettingsWarnings = new()
    {
        ["/dev/zero"] = "{settings} is not a regular file (a device, a named pipe or a socket); moved it to ",
        ["named pipe"] = "{settings} is not a regular file (a device, a named pipe or a socket); moved it to ",
        ["huge file"] = "{settings} is larger than 4 MB; moved it to ",
        ["folder"] = "{settings} is a folder, not a file; started with empty settings, and progress cannot be saved.",
        ["step 999"] = "The saved step 999 names no step; starting at step ",
    };

    private static readonly Dictionary<string, string> FontWarnings = new()
    {
        ["truncated"] = "Font refused: {font} is not a usable font: its table ",
        ["/dev/zero"] = "Font refused: {font} is not a regular file",
        ["named pipe"] = "Font refused: {font} is not a regular file",
    };

    /// <summary>
    /// Each run spoils the settings one way and names a font that is none: on the command line while the
    /// settings cannot be read, else as the saved "FontPath" (beside a saved step that names no step).
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "truncated")]
    [InlineData("named pipe", "/dev/zero")]
    [InlineData("huge file", "named pipe")]
    [InlineData("folder", "")]
    [InlineData("step 999", "truncated")]
    public void TheFirstFrameShowsAndASaveThatCannotHappenIsTold(string settingsCase, string fontCase)
    {
        var settings = Path.Combine(_folder, "settings.json");
        var font = Path.Combine(_folder, "font.ttf");
        var args = new List<string> { "--data-dir", _folder, "--scene", "Remake_Gameplay", "--frames", "1", "--verbose" };
        if (settingsCase == "step 999")
        {
            var store = new SettingsStore(settings, new());
            store.SetInt(SaveKeys.StoryStep.Name, 999);
            store.SetString(SaveKeys.FontPath.Name, font);
            store.Save();
        }
        else
        {
            SpecialFiles.Make(settingsCase, settings, SettingsStore.MaxFileBytes);
            if (fontCase.Length > 0)
            {
                args.AddRange(["--font", font]);
            }
        }
        if (fontCase == "truncated")
        {
            var system = FontLocator.Find(null, new SettingsStore(Path.Combine(_folder, "none.json"), new()), new())[0];
            File.WriteAllBytes(font, system.Bytes.AsSpan(0, 120 * 1024).ToArray());
        }
        else if (fontCase.Length > 0)
        {
            SpecialFiles.Make(fontCase, font, FontFile.MaxBytes);
        }
        var shotFile = Path.Combine(_folder, "first.png");

        var run = GameRun.Start([.. args, "--screenshot", shotFile]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(SettingsWarnings[settingsCase].Replace("{settings}", settings), run.Output);
        if (fontCase.Length > 0)
        {
            Assert.Contains(FontWarnings[fontCase].Replace("{font}", font), run.Output);
        }
        Assert.Contains("Text font: ", run.Output);
        var shot = Screenshot.Load(shotFile);
        Assert.True(shot.DistinctColors() > 3000, $"only {shot.DistinctColors()} colours: a blank first frame");
        var bottom = shot.Count(new RectF(0, shot.Height - 100, shot.Width, 100), Cream);
        if (settingsCase == "folder")
        {
            GameRun.KeepForLooking(shotFile, "progress-not-saved.png");
            Assert.True(bottom > 800, $"no notice that progress cannot be saved ({bottom} cream pixels)");
        }
        else
        {
            Assert.True(bottom < 50, $"a notice where none is due ({bottom} cream pixels)");
        }
    }
}
