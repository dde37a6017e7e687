using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The window as the desktop sees it: its title names the version set in Directory.Build.props, as the log's
/// first line does, and it carries the game's icon at the sizes desktops pick from.
/// </summary>
public sealed class VersionWindowTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("amir-version-test-").FullName;

    [Fact]
    public void TheWindowsTitleAndIconAndTheLogsFirstLineNameTheGameAndItsVersion()
    {
        var version = Repository.Version;
        var lines = new BlockingCollection<string>();
        using var game = GameRun.Launch(_dataDir, lines.Add, "--verbose", "--window", "640x360");
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            var shown = false;
            while (!shown && lines.TryTake(out var line, deadline - DateTime.UtcNow))
            {
                shown = line.Contains("First frame shown", StringComparison.Ordinal);
            }
            Assert.True(shown, "the game showed no first frame within a minute");
            // Other tests' games share the display: this game's window is the one that names its process.
            var title = $"\"امیر · Amir {version}\"";
            var windows = X11("xwininfo", "-root", "-tree");
            var icon = windows.Split('\n').Where(l => l.Contains(title, StringComparison.Ordinal))
                .Select(l => X11("xprop", "-len", "1000000", "-id", l.Trim().Split(' ')[0], "_NET_WM_PID", "_NET_WM_ICON"))
                .FirstOrDefault(p => p.StartsWith($"_NET_WM_PID(CARDINAL) = {game.Id}\n", StringComparison.Ordinal));
            Assert.True(icon is not null, $"no window titled {title} of process {game.Id}:\n{windows}");
            foreach (var size in new[] { 16, 32, 48, 256 })
            {
                Assert.Contains($"Icon ({size} x {size})", icon);
            }
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        var first = File.ReadLines(Path.Combine(_dataDir, "game.log")).First();
        Assert.Matches($@"\[Info\] Amir {System.Text.RegularExpressions.Regex.Escape(version)} \(linux-x64, \.NET 10\.", first);
    }

    /// <summary>What an X11 tool (xwininfo, xprop) tells of the test display.</summary>
    private static string X11(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool, [.. args, "-display", VirtualDisplay.Shared.Name!])
        {
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(info)!;
        var told = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return told;
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);
}
