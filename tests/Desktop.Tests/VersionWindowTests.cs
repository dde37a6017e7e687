using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The version set in Directory.Build.props is the one the window's title and the log's first line name.</summary>
public sealed class VersionWindowTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("amir-version-test-").FullName;

    [Fact]
    public void TheWindowsTitleAndTheLogsFirstLineNameTheVersion()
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
            Assert.Contains($"\"امیر · Amir {version}\"", WindowNames());
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        var first = File.ReadLines(Path.Combine(_dataDir, "game.log")).First();
        Assert.Matches($@"\[Info\] Amir {System.Text.RegularExpressions.Regex.Escape(version)} \(linux-x64, \.NET 10\.", first);
    }

    /// <summary>The names of the test display's windows, as the window system has them.</summary>
    private static string WindowNames()
    {
        var info = new ProcessStartInfo("xwininfo", ["-root", "-tree", "-display", VirtualDisplay.Shared.Name!])
        {
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(info)!;
        var names = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return names;
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);
}
