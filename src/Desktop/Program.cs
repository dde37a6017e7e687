using Game.Text;
using Platform.Content;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;

namespace Desktop;

public static class Program
{
    // The first of these that the content has is where a run starts.
    private static readonly string[] StartScenes = ["Splash", "Remake_Gameplay", "Showcase"];

    public static int Main(string[] args)
    {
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
        var contentDir = Path.GetFullPath(options.ContentDir ?? ContentLoader.DefaultFolder);
        if (options.CheckContent)
        {
            return ContentCheck.Run(contentDir, Console.Out);
        }
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return 1;
        }
        return Play(options, contentDir, dataDir);
    }

    /// <summary>Opens the window and runs the game; 1 when the content could not be started.</summary>
    private static int Play(LaunchOptions options, string contentDir, string dataDir)
    {
        using var window = GameWindow.Open(options.WindowWidth, options.WindowHeight);
        using var fileLog = new FileLogSink(dataDir);
        using var renderer = new RaylibRenderer();
        ILogSink[] sinks = [new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning), fileLog];
        // The sound card, or the silent device when there is none; its warning goes to the game's log sinks.
        var audio = RaylibAudioDevice.CreateOrSilent(StartLog(sinks));
        using var closeAudio = audio as IDisposable;
        var host = new GameHost(new HostOptions
        {
            DataFolder = dataDir,
            Input = new RaylibInput(options.Clicks, options.KeyPresses),
            Renderer = renderer,
            AudioDevice = audio,
            LogSinks = sinks,
        });
        host.TextShaper = new GameTextShaper();
        renderer.Start(host, contentDir, options.FontPath);
        var started = StartScene(host, renderer, contentDir, options.Scene);
        window.Run(host, renderer, options);
        host.Shutdown();
        return started ? 0 : 1;
    }

    /// <summary>A log for what happens before the host (and its own log) exists.</summary>
    private static DevLog StartLog(IEnumerable<ILogSink> sinks)
    {
        var log = new DevLog();
        foreach (var sink in sinks)
        {
            log.AddSink(sink);
        }
        return log;
    }

    /// <summary>Loads the content and the first scene; a failure is shown in the window and logged.</summary>
    private static bool StartScene(GameHost host, RaylibRenderer renderer, string contentDir, string? scene)
    {
        try
        {
            new ContentLoader(contentDir, typeof(Program).Assembly, typeof(GameTextShaper).Assembly).Load(host);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"The content cannot be loaded: {e.Message}");
            renderer.Notice = $"The content cannot be loaded:\n{e.Message}";
            return false;
        }
        scene ??= Array.Find(StartScenes, host.Scenes.IsRegistered) ?? StartScenes[^1];
        if (!host.Scenes.IsRegistered(scene))
        {
            host.Log.Error($"No scene named \"{scene}\" in {contentDir}");
            renderer.Notice = $"No scene named \"{scene}\" in {contentDir}";
            return false;
        }
        host.Scenes.LoadSceneNow(scene);
        return true;
    }
}
