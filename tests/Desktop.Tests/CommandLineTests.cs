namespace Desktop.Tests;

public class CommandLineTests
{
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
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var options = LaunchOptions.Parse(
            ["--data-dir", "d", "--content", "c", "--scene", "Menu", "--frames", "12", "--screenshot", "s.png",
             "--font", "f.ttf", "--window", "1600x900", "--click-at", "10.5,20@3", "--click-at", "1,2@4", "--check-content", "--verbose"],
            out _);

        Assert.NotNull(options);
        Assert.Equal(("d", "c", "Menu", 12, "s.png", "f.ttf"),
            (options.DataDir, options.ContentDir, options.Scene, options.Frames, options.Screenshot, options.FontPath));
        Assert.Equal((1600, 900), (options.WindowWidth, options.WindowHeight));
        Assert.True(options.CheckContent);
        Assert.True(options.Verbose);
        Assert.Equal([new ScriptedClick(new(10.5f, 20f), 3), new ScriptedClick(new(1f, 2f), 4)], options.Clicks);
    }

    [Fact]
    public void An_unknown_option_exits_with_2_and_the_usage()
    {
        var run = GameRun.Start("--bogus");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Unknown option: --bogus", run.Output);
        Assert.Contains("Usage:", run.Output);
    }

    [Fact]
    public void The_console_shows_info_lines_only_with_verbose_while_the_log_file_keeps_them()
    {
        var quiet = GameRun.Start("--scene", "Remake_Gameplay", "--frames", "3");
        var verbose = GameRun.Start("--scene", "Remake_Gameplay", "--frames", "3", "--verbose");

        Assert.True(quiet.ExitCode == 0 && verbose.ExitCode == 0, quiet.Output + verbose.Output);
        Assert.DoesNotContain("STEP REFRESHED", quiet.Output);
        Assert.Contains("STEP REFRESHED : 0", verbose.Output);
        Assert.Contains("STEP REFRESHED : 0", quiet.LogFile);
    }

    [Fact]
    public void The_content_check_runs_over_the_shipped_content()
    {
        var run = GameRun.Start("--check-content");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Content is clean", run.Output);
    }
}
