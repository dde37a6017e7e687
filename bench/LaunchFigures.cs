using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// What a launch costs, beside the reference measured in the same run (<see cref="EmptyWindow"/>): launch to
/// exit, the first frame shown, the processor time and the peak resident memory of `--frames 1` launches of
/// the built game (warm and cold bake cache) and the published one, taken in turns; the street's peak memory
/// over 600 drawn frames; each at 1280x720 and 1920x1080, silent and with a sound card playing in real time
/// (<see cref="VirtualSoundCard"/>). With --story, instead, the whole story autoplayed in the window with
/// sound from a first launch, with a cold cache and again with a warm one, its resident memory followed
/// step by step. Each process runs under GNU time, which reports its processor time and peak. Build and
/// publish the game first (as for <see cref="StartupBenchmark"/>); needs a display.
/// </summary>
public static class LaunchFigures
{
    public const string Argument = "--launch-figures";

    private const string Time = "/usr/bin/time";
    private static readonly string[] Sizes = ["1280x720", "1920x1080"];

    private sealed record Measure(double WallMs, double FirstFrameMs, double CpuMs, double PeakMiB);

    public static (int Width, int Height) SizeOf(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    public static int Run(string[] args)
    {
        var launches = 10;
        var story = false;
        var speed = 10;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--launches":
                    launches = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--story":
                    story = true;
                    break;
                case "--speed":
                    speed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}: use [--launches N] [--story [--speed N]]");
                    return 2;
            }
        }
        if (!File.Exists(Time))
        {
            Console.Error.WriteLine("GNU time is needed (apt-get install time).");
            return 2;
        }
        var programs = Programs.Find();
        var card = VirtualSoundCard.Shared.Server;
        var folder = Directory.CreateTempSubdirectory("amir-launch-figures-").FullName;
        try
        {
            Console.WriteLine($"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {Environment.ProcessorCount} cores, load average {LoadAverage()}");
            if (story)
            {
                // A first launch on the machine, then a first play again with what the first kept in the cache folder.
                Story(programs.Game, folder, card, speed, "cold cache");
                Story(programs.Game, folder, card, speed, "warm cache");
            }
            else
            {
                foreach (var size in Sizes)
                {
                    foreach (var sound in (bool[])[false, true])
                    {
                        Launches(programs, folder, size, sound ? card : VirtualSoundCard.NoCard, launches);
                    }
                }
            }
            Console.WriteLine($"Load average at the end {LoadAverage()}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static void Launches(Programs programs, string folder, string size, string soundServer, int count)
    {
        var data = DataFolder(folder, "launch", step: 0);
        var cache = Path.Combine(folder, "cache");
        // The cold launches bake into a folder of their own, emptied before each: the warm one stays warm.
        var cold = Path.Combine(folder, "cold-cache");
        var street = DataFolder(folder, "street", step: 2);
        string[] launch = ["--window", size, "--frames", "1"];
        string[] drawn = ["--window", size, "--scene", "Remake_Gameplay", "--frames", "600"];
        var rows = new (string Name, Func<Measure> Run, List<Measure> Taken)[]
        {
            ("reference: the empty window", () => Launch(programs.Empty, [StartupBenchmark.EmptyWindowArgument, size], null, cache, soundServer), []),
            ("built, warm cache", () => Launch(programs.Game, ["--data-dir", data, .. launch], data, cache, soundServer), []),
            ("published, warm cache", () => Launch(programs.Published, ["--data-dir", data, .. launch], data, cache, soundServer), []),
            ("built, cold cache", () => Cold(cold, () => Launch(programs.Game, ["--data-dir", data, .. launch], data, cold, soundServer)), []),
            ("the street, 600 frames drawn, warm cache", () => Launch(programs.Game, ["--data-dir", street, .. drawn], street, cache, soundServer), []),
            ("the same, cold cache", () => Cold(cold, () => Launch(programs.Game, ["--data-dir", street, .. drawn], street, cold, soundServer)), []),
        };
        // A first launch of each fills the caches and the system's file cache; it is not counted.
        foreach (var row in rows)
        {
            row.Run();
        }
        for (var i = 0; i < count; i++)
        {
            foreach (var row in rows)
            {
                // The 600 frames take seconds: a third as many of those.
                if (!row.Name.Contains("600", StringComparison.Ordinal) && !row.Name.StartsWith("the same", StringComparison.Ordinal) || i % 3 == 0)
                {
                    row.Taken.Add(row.Run());
                }
            }
        }
        var reference = rows[0].Taken;
        Console.WriteLine();
        Console.WriteLine($"{size}, {(soundServer == VirtualSoundCard.NoCard ? "silent" : "with a sound card")}: median (min-max), and the median's ratio to the reference's");
        Console.WriteLine("| Launch | Launch to exit | First frame shown | Processor time | Peak resident memory |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var (name, _, taken) in rows)
        {
            Console.WriteLine($"| {name} ({taken.Count}) | {Cell(taken, reference, m => m.WallMs, "ms")} | " +
                $"{Cell(taken, reference, m => m.FirstFrameMs, "ms")} | {Cell(taken, reference, m => m.CpuMs, "ms")} | {Cell(taken, reference, m => m.PeakMiB, "MiB")} |");
        }
    }

    private static Measure Cold(string cache, Func<Measure> launch)
    {
        if (Directory.Exists(cache))
        {
            Directory.Delete(cache, recursive: true);
        }
        return launch();
    }

    /// <summary>One process under GNU time: its wall time, its first frame (its log's, or its own line), processor time and peak.</summary>
    private static Measure Launch(string program, string[] args, string? dataDir, string cache, string soundServer)
    {
        var times = Path.GetTempFileName();
        var info = new ProcessStartInfo(Time) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["-f", "%U %S %M", "-o", times, program, .. args])
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["AMIR_CACHE_DIR"] = cache;
        info.Environment[VirtualSoundCard.Variable] = soundServer;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var wall = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {errors.Result}");
        }
        var said = dataDir is null ? output : File.ReadAllText(Path.Combine(dataDir, "game.log"));
        var parts = File.ReadAllText(times).Trim().Split(' ');
        File.Delete(times);
        var cpu = (double.Parse(parts[0], CultureInfo.InvariantCulture) + double.Parse(parts[1], CultureInfo.InvariantCulture)) * 1000;
        return new Measure(wall, FirstFrame(said), cpu, double.Parse(parts[2], CultureInfo.InvariantCulture) / 1024);
    }

    private static double FirstFrame(string log)
    {
        const string Mark = "First frame shown ";
        var at = log.LastIndexOf(Mark, StringComparison.Ordinal);
        if (at < 0)
        {
            return double.NaN;
        }
        var from = at + Mark.Length;
        return double.Parse(log[from..log.IndexOf(' ', from)], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The whole story from a first launch, autoplayed in the window at 1280x720 with sound: the resident
    /// memory when each step begins, its peak, and at the end.
    /// </summary>
    private static void Story(string game, string folder, string soundServer, int speed, string cache)
    {
        var data = Path.Combine(folder, "story-" + cache[..4]);
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["--data-dir", data, "--window", "1280x720", "--autoplay", "--speed", speed.ToString(CultureInfo.InvariantCulture)])
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["AMIR_CACHE_DIR"] = Path.Combine(folder, "cache");
        info.Environment[VirtualSoundCard.Variable] = soundServer;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var steps = new List<(string Step, double Seconds, double MiB)>();
        var finished = double.NaN;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Autoplay: step ", StringComparison.Ordinal) == true)
            {
                var now = Resident(process.Id);
                lock (steps)
                {
                    steps.Add((e.Data[(e.Data.IndexOf("step ", StringComparison.Ordinal) + 5)..], clock.Elapsed.TotalSeconds, now.Rss));
                }
            }
            else if (e.Data?.Contains("Autoplay: finished", StringComparison.Ordinal) == true)
            {
                Volatile.Write(ref finished, clock.Elapsed.TotalSeconds);
            }
        };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var last = (Rss: 0d, Peak: 0d);
        var most = (MiB: 0d, Seconds: 0d, Step: "");
        while (!process.WaitForExit(200))
        {
            var now = Resident(process.Id);
            if (now.Peak > 0)
            {
                last = now;
            }
            if (now.Rss > most.MiB)
            {
                lock (steps)
                {
                    most = (now.Rss, clock.Elapsed.TotalSeconds, steps.Count > 0 ? steps[^1].Step : "");
                }
            }
            // The story ends in the menu, which stays: a few seconds of it, then the game is asked to quit.
            if (clock.Elapsed.TotalSeconds > Volatile.Read(ref finished) + 3)
            {
                Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
                finished = double.PositiveInfinity;
            }
        }
        Console.WriteLine();
        Console.WriteLine($"The whole story, 1280x720, with a sound card, {cache}, --speed {speed}: exit {process.ExitCode} after {clock.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine("| Step begins | Time | Resident memory |");
        Console.WriteLine("|---|---:|---:|");
        lock (steps)
        {
            foreach (var (step, seconds, mib) in steps)
            {
                Console.WriteLine($"| {step} | {seconds:F0} s | {mib:F0} MiB |");
            }
            var first = steps.Count > 0 ? steps[0].MiB : double.NaN;
            var mostAtAStep = steps.Count > 0 ? steps.Max(s => s.MiB) : double.NaN;
            Console.WriteLine($"Peak {last.Peak:F0} MiB (the most seen, {most.MiB:F0} MiB, at {most.Seconds:F0} s, on step {most.Step}); in the menu at the end {last.Rss:F0} MiB; " +
                $"at the first step {first:F0} MiB, at most {mostAtAStep:F0} MiB as a step began; growth from the first step to the end {last.Rss - first:F0} MiB");
        }
        var sounds = File.ReadLines(Path.Combine(data, "game.log")).LastOrDefault(l => l.Contains("Sound held", StringComparison.Ordinal));
        if (sounds is not null)
        {
            Console.WriteLine(sounds);
        }
    }

    // VmRSS and VmHWM in MiB; zeros once the process is gone.
    private static (double Rss, double Peak) Resident(int pid)
    {
        try
        {
            double rss = 0, peak = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kib(line) / 1024;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    peak = Kib(line) / 1024;
                }
            }
            return (rss, peak);
        }
        catch (IOException)
        {
            return (0, 0);
        }
        static double Kib(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    private static string DataFolder(string folder, string name, int step)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        // A launch after the first: straight to the street.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $$$"""{"ints": {"IntroFinished": 1, "FIRST_COIN_GIFT": 1, "CurrentStoryStep": {{{step}}}}, "floats": {}, "strings": {}}""");
        return data;
    }

    private static string Cell(List<Measure> taken, List<Measure> reference, Func<Measure, double> of, string unit)
    {
        var values = taken.Select(of).Where(double.IsFinite).Order().ToList();
        if (values.Count == 0)
        {
            return "";
        }
        var median = Median(values);
        var ratio = median / Median(reference.Select(of).Order().ToList());
        return $"{median:F0} {unit} ({values[0]:F0}-{values[^1]:F0}), {ratio:F2}";
    }

    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
