/*
 * Runs the built game as a child process and checks what a signal leaves on disk. The test seeds a
 * data folder with a save on step 2, launches the game there and reads its log through a callback
 * until the autoplayer reports step 3. Only then does it send the signal through libc's kill, time
 * the exit, and reopen the saved files with new stores, so that what it asserts was really
 * written.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;

namespace Desktop.Tests;

/// <summary>
/// The real game in its window, the autoplayer moving the story on, ended by a signal: it is gone within
/// a second, with exit code 0, the step it reached, the window's place and the lines it read saved. The
/// phone was never opened, so the bundled gift server was never started (the phone's window test has the
/// quit stop one that was).
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed partial class QuitSignalWindowTests() : GameplayWindowTest("amir-quit-test-")
{
    private const int SIGHUP = 1;
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    /// <summary>
    /// Bounds only the wait for step 3; the one-second limit on quitting is measured separately,
    /// from the signal on.
    /// </summary>
    private static readonly TimeSpan StartPatience = TimeSpan.FromMinutes(1);

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    [InlineData(SIGHUP)]
    public void ASignalSavesTheGameAndEndsItWithinASecond(int signal)
    {
        var dataDir = Directory.CreateDirectory(Path.Combine(Folder, "data")).FullName;
        var store = new SettingsStore(Path.Combine(dataDir, "settings.json"), DevLog.Silent);
        store.SetInt(SaveKeys.StoryStep.Name, 2);
        store.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        store.SetInt(SaveKeys.IntroFinished.Name, 1);
        store.Save();
        // The wait loop takes lines out of this collection, while the queue keeps every line for
        // failure messages and the last log check.
        var lines = new BlockingCollection<string>();
        var output = new ConcurrentQueue<string>();
        using var game = GameRun.Launch(dataDir, line =>
        {
            output.Enqueue(line);
            lines.Add(line);
        }, "--verbose", "--autoplay", "--speed", "6", "--window", "960x540");
        try
        {
            var reached = false;
            var deadline = DateTime.UtcNow + StartPatience;
            // Each take waits only for what is left until the deadline, so the minute covers the
            // whole start and not each line.
            while (!reached && lines.TryTake(out var line, deadline - DateTime.UtcNow))
            {
                // Matching the end of the line keeps a later step such as 30 from passing for 3.
                reached = line.EndsWith("Autoplay: step 3", StringComparison.Ordinal);
            }
            Assert.True(reached, "the story did not reach step 3:\n" + string.Join("\n", output));

            var sent = Stopwatch.StartNew();
            Assert.Equal(0, Kill(game.Id, signal));
            var ended = game.WaitForExit(TimeSpan.FromSeconds(1));
            sent.Stop();

            Assert.True(ended, $"still running a second after signal {signal}:\n" + string.Join("\n", output));
            // The timed wait can return before the redirected output is fully read; this one also
            // waits for that, so the check of the log below sees the last lines.
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            Assert.True(sent.Elapsed < TimeSpan.FromSeconds(1));
            var saved = new SettingsStore(Path.Combine(dataDir, "settings.json"), DevLog.Silent);
            // At least 3, not exactly 3: the autoplayer plays on between logging the step and
            // receiving the signal.
            Assert.True(saved.GetInt(SaveKeys.StoryStep.Name) >= 3);
            var placement = new SettingsStore(Path.Combine(dataDir, GameHost.PreferencesFile), DevLog.Silent);
            Assert.Equal(960, placement.GetInt(SaveKeys.WindowWidth.Name));
            Assert.True(new FileInfo(Path.Combine(dataDir, Game.Dialogue.SeenLines.FileName)).Length > 0, "no seen lines saved");
            Assert.DoesNotContain(output, line => line.Contains("Gift server", StringComparison.Ordinal));
            Assert.False(File.Exists(Path.Combine(dataDir, BundledGiftServer.DatabaseFile)), "the gift server started with no phone opened");
        }
        finally
        {
            // A failed assertion can leave the game running, and it would go on using the data
            // folder.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>
    /// Returns 0 once the signal is sent and -1 on failure, so the test asserts 0 before it trusts
    /// the timing.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
