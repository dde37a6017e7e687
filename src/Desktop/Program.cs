using Autoplay;
using Game.Flow;
using Game.Text;
using Platform.Content;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;
using Platform.Text;

namespace Desktop;

public static class Program
{
    // The first of these that the content has is where a run starts.
    private static readonly string[] StartScenes = ["Splash", "Menu", "Remake_Gameplay", "Showcase"];

    public static int Main(string[] args)
    {
        NativeHeap.KeepLean();
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        DebugKeys.Enabled |= options.Dev;
        var contentDir = Path.GetFullPath(options.ContentDir ?? ContentLoader.DefaultFolder);
        if (options.ContentDir is not null && !Directory.Exists(contentDir))
        {
            Console.Error.WriteLine($"--content: there is no folder {contentDir}");
            return 2;
        }
        if (options.CheckContent)
        {
            return ContentCheck.Run(contentDir, Console.Out, CheckFonts(options.FontPath), GameContent.Assemblies);
        }
        if (options.CheckStaging)
        {
            return StagingRun.Run(options, contentDir, Console.Out);
        }
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var option = options.DataDir is null ? "The data folder" : $"--data-dir {options.DataDir}";
            Console.Error.WriteLine($"{option} cannot be used: {e.Message}");
            return options.DataDir is null ? 1 : 2;
        }
        if (options.Screenshot is not null && !TryMakeFolderFor(options.Screenshot))
        {
            return 2;
        }
        using var folderLock = DataFolderLock.TryTake(dataDir, out var inUse);
        if (folderLock is null)
        {
            Console.Error.WriteLine(inUse);
            return 1;
        }
        return options.Headless ? HeadlessRun.Run(options, contentDir, dataDir) : Play(options, contentDir, dataDir);
    }

    /// <summary>
    /// How wide the game would draw text, for the check of what must fit: the font given with --font or the
    /// system's Persian font, with its fallbacks. Without one the check says so and leaves text unmeasured.
    /// </summary>
    private static GlyphMetrics? CheckFonts(string? fontPath)
    {
        var log = new DevLog();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var metrics = TextFonts.Load(fontPath, null, log);
        if (metrics is null)
        {
            log.Warning("No font to measure text with: lines are not checked against the dialogue panel.");
        }
        return metrics;
    }

    /// <summary>Opens the window and runs the game; 1 when the window, the content or the screenshot failed.</summary>
    private static int Play(LaunchOptions options, string contentDir, string dataDir)
    {
        using var fileLog = new FileLogSink(dataDir);
        ILogSink[] sinks = [ConsoleLog(options), fileLog];
        var startLog = StartLog(sinks);
        startLog.Info(GameVersion.LogLine);
        // Read before the window opens, so that it opens where the player left it.
        var preferences = new SettingsStore(Path.Combine(dataDir, GameHost.PreferencesFile), startLog);
        // Read before the host is made: the fonts they may name are the host's text measure.
        var settings = new SettingsStore(Path.Combine(dataDir, GameHost.SettingsFile), startLog);
        var fonts = TextFonts.Load(options.FontPath, settings, startLog);
        var placement = WindowPlacement.Read(preferences, options.WindowWidth, options.WindowHeight);
        if (options.WindowSizeGiven)
        {
            placement = placement with { Width = options.WindowWidth, Height = options.WindowHeight, FullScreen = false };
        }
        // The sound card, or the silent device when there is none; its warning goes to the game's log sinks.
        var audio = RaylibAudioDevice.CreateOrSilent(startLog, Path.Combine(CacheFolder.Choose(), "sounds"));
        var renderer = new RaylibRenderer();
        var mouseAndKeys = new RaylibInput();
        var input = ScriptedWindowInput.Over(mouseAndKeys, options.Clicks, options.KeyPresses, options.PadPresses, options.PadPulledAt);
        var autoplayer = options.Autoplay ? new Autoplayer(input) : null;
        var host = new GameHost(new HostOptions
        {
            DataFolder = dataDir,
            Input = autoplayer ?? input,
            Renderer = renderer,
            AudioDevice = audio,
            LogSinks = sinks,
            TextShaper = new GameTextShaper(),
            SystemLanguage = SystemLanguage.Detect(),
            TextMeasure = fonts,
            RandomSeed = options.Seed ?? Environment.TickCount,
            Settings = settings,
            Preferences = preferences,
        });
        autoplayer?.Watch(host);
        using var signals = QuitSignals.Watch(host);
        // The content loads while the window opens; until it is loaded, nothing else touches the host or logs.
        var loading = Task.Run(() => LoadContent(host, contentDir));
        var display = WindowSystem.Connect(out var noDisplay);
        using var window = noDisplay is null ? GameWindow.Open(placement, options.WindowSizeGiven) : null;
        display?.Dispose();
        var problem = loading.GetAwaiter().GetResult();
        if (window is null)
        {
            if (noDisplay is not null)
            {
                startLog.Warning(noDisplay);
            }
            Console.Error.WriteLine("The game window cannot be opened: no display, or no OpenGL 3.3 (see the warnings above).");
            return 1;
        }
        // Declared after the window, so they are let go before it closes.
        using var closeRenderer = renderer;
        using var closeAudio = audio as IDisposable;
        if (window.SizeWarning is not null)
        {
            startLog.Warning(window.SizeWarning);
        }
        using var giftServer = BundledGiftServer.Begin(host, waitWhenWanted: options.Frames > 0);
        renderer.Start(host, contentDir, fonts, Path.Combine(CacheFolder.Choose(), "bakes"));
        problem ??= OpenScene(host, contentDir, options.Scene);
        if (problem is not null)
        {
            renderer.Notice = problem;
        }
        // F6 is for authors: the developer keys' (a Debug build, --dev), or a run on a content folder of its own.
        var reloader = DebugKeys.Enabled || options.ContentDir is not null ? new ContentReloader(host, renderer, audio as RaylibAudioDevice, contentDir) : null;
        window.Run(host, renderer, mouseAndKeys, options, reloader, giftServer);
        // What was set since the last save (a volume just moved, say) is kept when the window closes.
        host.Settings.Save();
        window.Placement.Write(host.Preferences);
        host.Shutdown();
        if (options.Screenshot is not null && !window.ScreenshotWritten)
        {
            host.Log.Error($"--screenshot: {Path.GetFullPath(options.Screenshot)} could not be written.");
            return 1;
        }
        return problem is null ? 0 : 1;
    }

    /// <summary>Warnings and errors on the console, every line with --verbose, and the autoplayer's report whenever it plays.</summary>
    internal static ConsoleLogSink ConsoleLog(LaunchOptions options) =>
        new(options.Verbose ? LogLevel.Info : LogLevel.Warning, options.Autoplay ? Autoplayer.Prefix : null);

    /// <summary>The screenshot's folder is made before the window opens, so a path that cannot be written stops the run at once.</summary>
    private static bool TryMakeFolderFor(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--screenshot: the folder {folder} cannot be made: {e.Message}");
            return false;
        }
    }

    /// <summary>A log for what happens before the host (and its own log) exists.</summary>
    internal static DevLog StartLog(IEnumerable<ILogSink> sinks)
    {
        var log = new DevLog();
        foreach (var sink in sinks)
        {
            log.AddSink(sink);
        }
        return log;
    }

    /// <summary>Where a run starts when no scene is asked for.</summary>
    public static string StartSceneOf(GameHost host) => Array.Find(StartScenes, host.Scenes.IsRegistered) ?? StartScenes[^1];

    /// <summary>Loads the content and the first scene; a failure is logged, and told back to be shown.</summary>
    internal static string? StartScene(GameHost host, string contentDir, string? scene) =>
        LoadContent(host, contentDir) ?? OpenScene(host, contentDir, scene);

    /// <summary>Loads the content; a failure is logged, and told back to be shown.</summary>
    private static string? LoadContent(GameHost host, string contentDir)
    {
        try
        {
            GameContent.Loader(contentDir).Load(host);
            return null;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"The content cannot be loaded: {e.Message}");
            return $"The content cannot be loaded:\n{e.Message}";
        }
    }

    /// <summary>Opens the scene asked for, or where a run starts; a failure is logged, and told back to be shown.</summary>
    private static string? OpenScene(GameHost host, string contentDir, string? scene)
    {
        scene ??= StartSceneOf(host);
        if (!host.Scenes.IsRegistered(scene))
        {
            host.Log.Error($"No scene named \"{scene}\" in {contentDir}");
            return $"No scene named \"{scene}\" in {contentDir}";
        }
        host.Scenes.LoadSceneNow(scene);
        return null;
    }
}
