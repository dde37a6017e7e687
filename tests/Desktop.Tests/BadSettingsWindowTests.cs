using Game.Story;
using Platform.Drawing;
using Platform.Storage;
using Platform.Tests.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The real game started on a data folder whose settings, or the font they name, are not what they
/// should be: every case shows its first frame, and the player is told when progress cannot be saved.
/// </summary>
public sealed class BadSettingsWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-bad-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The notice's cream letters; the street's white road marks and signs are grey-white.
    private static bool Cream(RlColor c) => c.R > 200 && c.R - c.B > 30 && c.G > 180;

    /// <summary>"{file}" in the warning stands for the settings file or the font the case spoils.</summary>
    [Theory]
    [InlineData("settings", "/dev/zero", "{file} is not a regular file (a device, a named pipe or a socket); moved it to ")]
    [InlineData("settings", "named pipe", "{file} is not a regular file (a device, a named pipe or a socket); moved it to ")]
    [InlineData("settings", "huge file", "{file} is larger than 4 MB; moved it to ")]
    [InlineData("settings", "folder", "{file} is a folder, not a file; started with empty settings, and progress cannot be saved.")]
    [InlineData("settings", "step 999", "The saved step 999 names no step; starting at step ")]
    [InlineData("font", "truncated", "{file} is not a usable font: its table ")]
    [InlineData("font", "/dev/zero", "{file} is not a regular file")]
    [InlineData("font", "named pipe", "{file} is not a regular file")]
    public void TheFirstFrameShowsAndASaveThatCannotHappenIsTold(string where, string what, string warning)
    {
        var settings = Path.Combine(_folder, "settings.json");
        var font = Path.Combine(_folder, "font.ttf");
        var named = where == "settings" ? settings : font;
        var store = new SettingsStore(settings, new());
        switch (what)
        {
            case "step 999":
                store.SetInt(ProgressManager.STEP_KEY, 999);
                break;
            case "truncated":
                var system = FontLocator.Find(null, new SettingsStore(Path.Combine(_folder, "none.json"), new()), new())[0];
                File.WriteAllBytes(font, system.Bytes.AsSpan(0, 120 * 1024).ToArray());
                break;
            default:
                SpecialFiles.Make(what, named, SettingsStore.MaxFileBytes);
                break;
        }
        if (where == "font")
        {
            store.SetString(FontLocator.SettingKey, font);
        }
        if (where == "font" || what == "step 999")
        {
            store.Save();
        }
        var shotFile = Path.Combine(_folder, "first.png");

        var run = GameRun.Start("--data-dir", _folder, "--scene", "Remake_Gameplay", "--frames", "1", "--screenshot", shotFile, "--verbose");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(warning.Replace("{file}", named), run.Output);
        Assert.Contains("Text font: ", run.Output);
        var shot = Screenshot.Load(shotFile);
        Assert.True(shot.DistinctColors() > 3000, $"only {shot.DistinctColors()} colours: a blank first frame");
        var bottom = shot.Count(new RectF(0, shot.Height - 100, shot.Width, 100), Cream);
        if (what == "folder")
        {
            Assert.True(bottom > 800, $"no notice that progress cannot be saved ({bottom} cream pixels)");
        }
        else
        {
            Assert.True(bottom < 50, $"a notice where none is due ({bottom} cream pixels)");
        }
    }
}
