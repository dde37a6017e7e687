/*
 * Checks the command line at two levels. LaunchOptions.Parse is called directly with argument
 * arrays, where null means refused, and the game itself is run through GameRun or a shell and
 * judged by its exit code, output and log. Exit code 2 stands for a refused option or value, 1 for
 * a game that took its options but could not open its window, take its data folder or write its
 * picture, and 0 for a good run. Tests that make a temporary folder or file delete it in a finally
 * block, so a failed assertion does not leave it behind.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Rows of one or two arguments mostly try a single value: 0 and 101 lie outside the speeds
    /// allowed, and 9-3 ends before it starts. The longer rows try combinations. Fast-forwarding 5
    /// of 5 frames is refused while 9 of 12 is accepted below, and --speed is refused beside
    /// --headless --autoplay, a pair that passes without it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--click-at", "5@3")]
    [InlineData("--click-at", "5,6@x")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "wide")]
    [InlineData("--window", "99999999999x720")]
    [InlineData("--click-at", "NaN,5@3")]
    [InlineData("--data-dir", "--frames", "5")]
    [InlineData("--font", " ")]
    [InlineData("--seed", "1.5")]
    [InlineData("--press-key", "Right@9-3")]
    [InlineData("--press-key", "Right@3-")]
    [InlineData("--speed", "0")]
    [InlineData("--speed", "101")]
    [InlineData("--speed", "NaN")]
    [InlineData("--speed", "fast")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--headless", "--autoplay", "--speed", "2")]
    [InlineData("--frames", "5", "--fast-forward", "soon")]
    [InlineData("--frames", "5", "--fast-forward", "5")]
    [InlineData("--fast-forward", "5")]
    public void BadOptionsAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        // Only the presence of a reason is checked here; the wording is checked by the tests that
        // run the game.
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// One call carries nearly all the options, which also shows that they can be combined.
    /// --headless is parsed on its own further down, because it is refused together with
    /// --screenshot.
    /// </summary>
    [Fact]
    public void EveryOptionIsRead()
    {
        // --click-at and --press-key are given twice to show that repeats add up in order instead
        // of replacing each other. The seed is negative to show that a value may begin with a
        // dash.
        var options = LaunchOptions.Parse(
            ["--data-dir", "d", "--content", "c", "--scene", "Menu", "--frames", "12", "--fast-forward", "9", "--screenshot", "s.png",
             "--font", "f.ttf", "--window", "1600x900", "--click-at", "10.5,20@3", "--click-at", "1,2@4", "--seed", "-7", "--press-key", "F5@2", "--press-key", "right@5-9", "--check-content", "--check-staging", "--verbose",
             "--autoplay", "--speed", "2.5", "--dev", "--press-pad", "south@3-4", "--pull-pad", "9"],
            out _);

        Assert.NotNull(options);
        Assert.Equal(("d", "c", "Menu", 12, "s.png", "f.ttf"),
            (options.DataDir, options.ContentDir, options.Scene, options.Frames, options.Screenshot, options.FontPath));
        Assert.Equal((1600, 900), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(9, options.FastForward);
        Assert.True(options.CheckContent);
        Assert.True(options.CheckStaging);
        Assert.True(options.Verbose);
        Assert.True(options.Dev);
        // The button's name is matched whatever its case, and 3-4 gives the first and last frame
        // of the press.
        Assert.Equal([new ScriptedPad(Platform.Input.PadButton.South, 3, 4)], options.PadPresses);
        Assert.Equal(9, options.PadPulledAt);
        // An empty command line is valid and leaves Dev off, so the true value above comes from
        // the option and not from a default.
        Assert.False(LaunchOptions.Parse([], out _)!.Dev);
        Assert.Equal((true, 2.5f, false), (options.Autoplay, options.Speed, options.Headless));
        Assert.True(LaunchOptions.Parse(["--headless", "--autoplay"], out _)?.Headless);
        Assert.Equal(-7, options.Seed);
        // A single frame becomes a range of one: F5@2 is read as 2 to 2, while right@5-9 keeps
        // both ends.
        Assert.Equal([new ScriptedKey(Platform.Input.Key.F5, 2, 2), new ScriptedKey(Platform.Input.Key.Right, 5, 9)], options.KeyPresses);
        Assert.Equal([new ScriptedClick(new(10.5f, 20f), 3), new ScriptedClick(new(1f, 2f), 4)], options.Clicks);
    }

    /// <summary>"{file}" stands for a plain file the test makes, "{folder}" for a folder.</summary>
    [Theory]
    [InlineData(2, "--content needs a value, not an empty one", "--content", "")]
    [InlineData(2, "--data-dir needs a value, not an empty one", "--data-dir", "")]
    [InlineData(2, "--scene needs a value, not an empty one", "--scene", "")]
    [InlineData(2, "--font needs a value, not an empty one", "--font", "")]
    [InlineData(2, "--screenshot needs a .png file, not \"shot.jpg\"", "--frames", "2", "--screenshot", "shot.jpg")]
    [InlineData(2, "--window needs WIDTHxHEIGHT in pixels, each at least 64, not \"99999999999x99999999999\"", "--window", "99999999999x99999999999")]
    [InlineData(2, "--content: there is no folder {folder}/nowhere", "--content", "{folder}/nowhere")]
    [InlineData(2, "--headless needs --autoplay or --frames N", "--headless")]
    [InlineData(2, "--data-dir {file} cannot be used: ", "--data-dir", "{file}")]
    [InlineData(2, "--screenshot: the folder {file}/shots cannot be made: ", "--frames", "2", "--screenshot", "{file}/shots/shot.png")]
    [InlineData(1, "--screenshot: {folder}/taken.png could not be written.", "--frames", "2", "--screenshot", "{folder}/taken.png")]
    public void ABadOptionValueStopsTheGameWithAMessageNamingIt(int exitCode, string message, params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("amir-options-").FullName;
        try
        {
            // A plain file standing where a folder is needed makes the folder's creation fail
            // whatever rights the test runs with.
            var file = Path.Combine(folder, "plain");
            File.WriteAllText(file, "");
            // A folder where the picture should go: the window runs, the picture cannot be written.
            Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
            // Attribute arguments must be constants, so the real paths are filled in here, in the
            // arguments and in the expected message alike.
            string Fill(string text) => text.Replace("{file}", file).Replace("{folder}", folder);

            var run = GameRun.Start([.. args.Select(Fill)]);

            // Assert.True is used instead of Assert.Equal so that a failure shows the game's own
            // output.
            Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}:\n{run.Output}");
            // Some expected messages stop after a colon, because the reason that follows comes
            // from the system and can vary.
            Assert.Contains(Fill(message), run.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A folder's name whose bytes are not UTF-8 (here Latin-1 "café") is refused, not turned into another folder.</summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    public async Task AFolderNameThatIsNotUtf8IsRefused(string option)
    {
        var parent = Directory.CreateTempSubdirectory("amir-bytes-").FullName;
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = GameRun.Folder };
            // The shell makes the bytes: an argument list of .NET strings is always written as UTF-8.
            info.ArgumentList.Add("-c");
            // After -c and the script, sh takes the next two arguments as $0 and $1, here the
            // dotnet host and the parent folder. printf turns octal 351 into the single byte 0xE9.
            // exec replaces the shell with the game, so the exit code read below is the game's.
            info.ArgumentList.Add($"exec \"$0\" Desktop.dll {option} \"$1/caf$(printf '\\351')\" --headless --frames 2");
            // The dotnet command line sets this variable to its own path; without it, dotnet is
            // looked up on the PATH.
            info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            info.ArgumentList.Add(parent);
            using var process = System.Diagnostics.Process.Start(info)!;
            // Reading ends when the game closes its error stream; after a minute the wait throws
            // instead of hanging the test run.
            var output = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(1));
            await process.WaitForExitAsync();

            Assert.Equal(2, process.ExitCode);
            // A lone 0xE9 is not a complete UTF-8 sequence, so it is shown as the replacement
            // character U+FFFD.
            Assert.Contains($"{option}: \"{parent}/caf\uFFFD\" is not valid UTF-8 text", output);
            // A folder made under the replaced name would appear here, so an empty parent shows
            // that none was made.
            Assert.Empty(Directory.GetFileSystemEntries(parent));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    /// <summary>Without a display the window is not asked for: the game says why and exits, where the window library would crash.</summary>
    [Theory]
    [InlineData(":1999", "The display :1999 cannot be opened.")]
    [InlineData("", "No display: DISPLAY is not set.")]
    public void AGameWithNoDisplayToOpenSaysSoAndExits(string display, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("amir-no-display-").FullName;
        try
        {
            // WAYLAND_DISPLAY is emptied too, so that a Wayland session on the machine running the
            // test cannot offer another display. An empty DISPLAY counts as not set, as the second
            // row expects.
            var run = GameRun.StartIn(folder, new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" }, "--frames", "5");

            Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
            Assert.Contains($"Warning: {reason}", run.Output);
            Assert.Contains("The game window cannot be opened", run.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A second game on a data folder another one holds is told it is in use, and changes nothing there.</summary>
    [Fact]
    public void ASecondGameOnADataFolderInUseSaysSoAndExits()
    {
        var folder = Directory.CreateTempSubdirectory("amir-in-use-").FullName;
        try
        {
            // This process holds the lock for the whole of the game's run and releases it at the
            // end of the block.
            using (Platform.Storage.DataFolderLock.TryTake(folder, out _))
            {
                var run = GameRun.In(folder, onDisplay: false, "--headless", "--frames", "5");

                Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
                Assert.Contains($"The data folder {folder} is in use by another game; close that one first, or start this one with another --data-dir.", run.Output);
            }
            // The lock file outlives the lock, so it is the one entry expected; a settings or log
            // file left by the refused game would fail this.
            Assert.Equal([Platform.Storage.DataFolderLock.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AWindowLargerThanTheDisplayIsMadeAsLargeAsTheDisplayWithAWarning()
    {
        var file = Path.Combine(Path.GetTempPath(), $"amir-shot-{Guid.NewGuid():N}.png");
        try
        {
            var run = GameRun.Start("--window", "100000x100000", "--frames", "2", "--screenshot", file);

            Assert.True(run.ExitCode == 0, run.Output);
            // The display's size depends on the machine, so it is read from the warning. The back
            // references \1 and \2 require the window's size to repeat the display's.
            var warning = Regex.Match(run.Output, @"--window 100000x100000 is larger than the display \((\d+)x(\d+)\); the window is \1x\2\.");
            Assert.True(warning.Success, run.Output);
            var shot = Screenshot.Load(file);
            // The picture's size proves that the window really has the size the warning names. The
            // groups are text, so the numbers are formatted to match.
            Assert.Equal((warning.Groups[1].Value, warning.Groups[2].Value), ($"{shot.Width}", $"{shot.Height}"));
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a run that took no picture
            // does not hide its own failure here.
            File.Delete(file);
        }
    }

    [Fact]
    public void AnUnknownOptionExitsWith2AndTheUsage()
    {
        var run = GameRun.Start("--bogus");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Unknown option: --bogus", run.Output);
        Assert.Contains("Usage:", run.Output);
    }

    /// <summary>
    /// The two runs differ only in --verbose. The quiet run's log file must hold the very line its
    /// console left out, which shows that the line was filtered and not simply never logged.
    /// </summary>
    [Fact]
    public void TheConsoleShowsInfoLinesOnlyWithVerboseWhileTheLogFileKeepsThem()
    {
        var quiet = GameRun.Start("--scene", "Remake_Gameplay", "--frames", "3");
        var verbose = GameRun.Start("--scene", "Remake_Gameplay", "--frames", "3", "--verbose");

        Assert.True(quiet.ExitCode == 0 && verbose.ExitCode == 0, quiet.Output + verbose.Output);
        // The number is left off here, so that a line with any count would be caught.
        Assert.DoesNotContain("STEP REFRESHED", quiet.Output);
        Assert.Contains("STEP REFRESHED : 0", verbose.Output);
        Assert.Contains("STEP REFRESHED : 0", quiet.LogFile);
    }

    [Fact]
    public void TheContentCheckRunsOverTheShippedContent()
    {
        var run = GameRun.Start("--check-content");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Content is clean", run.Output);
    }

    /// <summary>
    /// The shipped story plays itself from a first launch to the end in each language at each text size, with no window,
    /// while the staging check watches every shot in every view: nothing it watches for is seen.
    /// </summary>
    [Fact]
    public void TheStagingCheckSeesNothingWrongInTheShippedStoryInEitherLanguageAtAnyTextSize()
    {
        var dataDir = Directory.CreateTempSubdirectory("amir-staging-test-").FullName;
        try
        {
            var run = GameRun.In(dataDir, onDisplay: false, "--check-staging");

            Assert.True(run.ExitCode == 0, run.Output);
            // The closing sentence is required as well as exit code 0, so a run that ended early
            // without finishing the check would not pass.
            Assert.Contains("The staging check saw nothing wrong in either language at any text size.", run.Output);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
