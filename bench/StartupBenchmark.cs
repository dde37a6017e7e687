using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench;

/// <summary>
/// The Release game from launch to its first frame of the street and out (--frames 1), with the baked
/// pictures already in its cache folder and with an empty one, and the published game (its code
/// precompiled) with them in its cache; as the reference measured in the same run, this program (its
/// Release build) opening an empty Raylib window with the audio device, drawing one frame and closing.
/// At 1280x720 and 1920x1080, silent (no sound card to be found) and with a sound card playing in real
/// time (a <see cref="VirtualSoundCard"/>). Build and publish the game first (dotnet build -c Release;
/// dotnet publish -c Release -r linux-x64 src/Desktop); needs a display.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class StartupBenchmark
{
    public const string EmptyWindowArgument = "--empty-window";

    [Params("1280x720", "1920x1080")]
    public string Window { get; set; } = "1280x720";

    [Params(false, true)]
    public bool WithSound { get; set; }

    private string _folder = "";
    private string _game = "";
    private string _published = "";
    private string _empty = "";

    [GlobalSetup]
    public void Setup()
    {
        (_game, _published, _empty) = Programs.Find();
        _folder = Directory.CreateTempSubdirectory("amir-startup-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        // A launch after the first: straight to the street.
        File.WriteAllText(Path.Combine(_folder, "data", "settings.json"),
            """{"ints": {"IntroFinished": 1, "FIRST_COIN_GIFT": 1}, "floats": {}, "strings": {}}""");
        RunGame(_game);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [IterationSetup(Target = nameof(ColdCache))]
    public void EmptyTheCache() => Directory.Delete(Path.Combine(_folder, "cache"), recursive: true);

    [Benchmark]
    public void WarmCache() => RunGame(_game);

    [Benchmark]
    public void ColdCache() => RunGame(_game);

    [Benchmark]
    public void WarmCachePublished() => RunGame(_published);

    [Benchmark(Baseline = true)]
    public void EmptyWindow() => Run(_empty, [EmptyWindowArgument, Window]);

    private void RunGame(string game) => Run(game, ["--data-dir", Path.Combine(_folder, "data"), "--window", Window, "--frames", "1"]);

    private void Run(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["AMIR_CACHE_DIR"] = Path.Combine(_folder, "cache");
        info.Environment[VirtualSoundCard.Variable] = WithSound ? VirtualSoundCard.Shared.Server : VirtualSoundCard.NoCard;
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {errors}");
        }
    }
}
