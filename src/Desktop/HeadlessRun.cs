using System.Diagnostics;
using System.Globalization;
using Autoplay;
using Game.Dialogue;
using Game.Languages;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Net;
using Platform.Storage;
using Platform.Text;

namespace Desktop;

/// <summary>
/// The game without a window, a sound card or a display: the engine's headless backends, frames of a
/// fixed step run one after another as fast as the machine allows, the autoplayer (or the scripted
/// clicks and keys) as the player. Nothing here touches the window library.
/// </summary>
public static class HeadlessRun
{
    public const float Step = 1f / 60f;

    // However it goes, a playthrough takes less than this much game time; a run that does not end is a fault.
    private const float MaxGameSeconds = 4 * 3600f;

    /// <summary>
    /// 0 when the run ended as it should (the story played through, the frames run), 1 otherwise. Given a list for
    /// them, the autoplayer plays and the staging check watches every frame, in the language and at the text size given.
    /// </summary>
    public static int Run(LaunchOptions options, string contentDir, string dataDir, (Language Language, TextSize Size)? staged = null, List<string>? stagingFaults = null)
    {
        using var fileLog = new FileLogSink(dataDir);
        var pointerAndKeys = new ScriptedInput();
        pointerAndKeys.SetScreenSize(options.WindowWidth, options.WindowHeight);
        var input = ScriptedWindowInput.Over(pointerAndKeys, options.Clicks, options.KeyPresses, options.PadPresses, options.PadPulledAt);
        var autoplayer = options.Autoplay || stagingFaults is not null ? new Autoplayer(input) : null;
        // Told in the summary, so a run can be played again exactly with --seed.
        var seed = options.Seed ?? Environment.TickCount;
        ILogSink[] sinks = [Program.ConsoleLog(options), fileLog];
        var startLog = Program.StartLog(sinks);
        startLog.Info(GameVersion.LogLine);
        // The window's fonts measure the text here too, so labels are laid out as the window lays them out.
        var settings = new SettingsStore(Path.Combine(dataDir, GameHost.SettingsFile), startLog);
        var host = new GameHost(new HostOptions
        {
            DataFolder = dataDir,
            Input = autoplayer ?? input,
            LogSinks = sinks,
            TextShaper = new GameTextShaper(),
            SystemLanguage = SystemLanguage.Detect(),
            TextMeasure = TextFonts.Load(options.FontPath, settings, startLog),
            Settings = settings,
            HttpTransport = new NoNetworkTransport(),
            RandomSeed = seed,
        });
        autoplayer?.Watch(host);
        if (staged is var (language, size))
        {
            host.Preferences.SetInt(SaveKeys.TextSize.Name, (int)size);
            GameLanguage.Set(host, language);
        }
        var staging = stagingFaults is null ? null : new StagingWatch(host) { Run = staged is var (named, sized) ? $"{named}, {sized}" : "" };
        using var signals = QuitSignals.Watch(host);
        if (Program.StartScene(host, contentDir, options.Scene) is not null)
        {
            host.Shutdown();
            return 1;
        }
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var exitCode = 0;
        while (!host.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            host.RunFrame(Step);
            staging?.Look();
            frames++;
            if (autoplayer is { Outcome: not AutoplayOutcome.Playing })
            {
                exitCode = autoplayer.Outcome == AutoplayOutcome.Finished ? 0 : 1;
                break;
            }
            if (host.Time.unscaledTime > MaxGameSeconds)
            {
                host.Log.Error($"{Autoplayer.Prefix}gave up after {MaxGameSeconds / 3600f:0} hours of game time");
                exitCode = 1;
                break;
            }
        }
        wall.Stop();
        var gameSeconds = host.Time.unscaledTime;
        var wallSeconds = Math.Max(wall.Elapsed.TotalSeconds, 1e-3);
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"Headless: {frames} frames, {gameSeconds:0.0} s of game time in {wallSeconds:0.00} s: {gameSeconds / wallSeconds:0}x as fast as playing (--seed {seed})");
        Console.WriteLine(summary);
        fileLog.Write(LogLevel.Info, summary);
        host.Settings.Save();
        host.Shutdown();
        stagingFaults?.AddRange(staging!.Faults);
        return exitCode;
    }
}
