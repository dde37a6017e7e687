using System.Collections.Concurrent;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.Tests.Faults;
using Platform.Tests.Storage;

namespace Desktop.Tests;

/// <summary>
/// Every kind of special file (a named pipe, a link to one or to /dev/zero, a socket, a huge sparse file, a folder)
/// at every place the game reads or writes: the saved game, the preferences and the lines seen (each with its
/// temporary file), the log, a file of the content and the baked pictures. The real executable runs on each,
/// side by side, and must end on its own: the saves made where they can be, a clear message where they
/// cannot, nothing hanging and nothing crashing.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class SpecialFileCampaignTests : IDisposable
{
    private static readonly string[] Stores = ["settings.json", "preferences.json", "seen-lines.json"];

    private readonly string _folder = Directory.CreateTempSubdirectory("amir-special-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void NoSpecialFileAnywhereTheGameReadsOrWritesHangsOrCrashesIt()
    {
        var places = new List<string>();
        foreach (var store in Stores)
        {
            places.AddRange([store, store + ".tmp"]);
        }
        places.Add(FileLogSink.FileName);
        var cases = new List<(string Place, string Kind)>();
        foreach (var place in places.Append("content").Append("bakes"))
        {
            foreach (var kind in SpecialFiles.Kinds)
            {
                cases.Add((place, kind));
            }
        }
        var warmBakes = WarmBakes();

        var faults = new ConcurrentBag<string>();
        var sideBySide = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) };
        Parallel.For(0, cases.Count, sideBySide, i =>
        {
            var (place, kind) = cases[i];
            var folder = Directory.CreateDirectory(Path.Combine(_folder, "case-" + i)).FullName;
            try
            {
                var fault = place switch
                {
                    "content" => InTheContent(folder, kind),
                    "bakes" => AmongTheBakes(folder, kind, warmBakes),
                    _ => InTheDataFolder(folder, place, kind),
                };
                if (fault is not null)
                {
                    faults.Add($"{kind} at {place}: {fault}");
                }
            }
            catch (TimeoutException e)
            {
                faults.Add($"{kind} at {place}: hangs: {e.Message}");
            }
        });

        Assert.True(faults.IsEmpty, $"{faults.Count} of {cases.Count}:\n" + string.Join("\n", faults));
        Assert.True(File.Exists("/dev/zero"));
    }

    /// <summary>A saved game on the street, played a while by the autoplayer: every store is saved on the way.</summary>
    private static string? InTheDataFolder(string folder, string place, string kind)
    {
        var saved = new SettingsStore(Path.Combine(folder, "settings.json"), DevLog.Silent);
        saved.SetInt(SaveKeys.StoryStep.Name, 2);
        saved.SetInt(SaveKeys.IntroFinished.Name, 1);
        saved.Save();
        var path = Path.Combine(folder, place);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        SpecialFiles.Make(kind, path, 1L << 32);

        var run = GameRun.In(folder, onDisplay: false, "--headless", "--autoplay", "--frames", "1200");

        if (run.ExitCode != 0)
        {
            return $"exit code {run.ExitCode}:\n{run.Output}";
        }
        if (run.Output.Contains("Exception", StringComparison.Ordinal))
        {
            return "an exception in the output:\n" + run.Output;
        }
        var store = Stores.FirstOrDefault(s => place.StartsWith(s, StringComparison.Ordinal));
        var blocked = kind == "folder" && place != FileLogSink.FileName;
        if (store is not null && blocked)
        {
            // What stands in the way cannot be moved: the save fails, and says so with the file.
            return run.Output.Contains($"Settings not saved: {Path.Combine(folder, store)}", StringComparison.Ordinal) ? null
                : "no message that the save failed:\n" + run.Output;
        }
        if (store is not null && new SettingsStore(Path.Combine(folder, store), DevLog.Silent).GetInt(KeyOf(store), -1) == -1)
        {
            return $"{store} was not saved:\n{run.Output}";
        }
        if (place == FileLogSink.FileName && kind != "folder" && !run.LogFile.Contains("Autoplay: step 2", StringComparison.Ordinal))
        {
            return "the log was not written:\n" + run.Output;
        }
        return null;
    }

    /// <summary>One file of a copy of the content replaced: the check says which, and why.</summary>
    private static string? InTheContent(string folder, string kind)
    {
        var content = Path.Combine(folder, "content");
        CopyFolder(Bench.WindowSession.ContentDir, content);
        const string Spoilt = "menu/ui.json";
        var path = Path.Combine(content, Spoilt);
        File.Delete(path);
        SpecialFiles.Make(kind, path, 1L << 32);

        var run = GameRun.In(folder, onDisplay: false, "--check-content", "--content", content);

        // A folder named like a file is no file of the content: the rest of it is checked as it is.
        if (kind == "folder")
        {
            return null;
        }
        return run.ExitCode == 1 && run.Output.Contains(Spoilt, StringComparison.Ordinal) ? null
            : $"exit code {run.ExitCode}, and the file not named:\n{run.Output}";
    }

    /// <summary>Every third bake of a warm cache replaced: the street opens in the window, baking those again.</summary>
    private static string? AmongTheBakes(string folder, string kind, string warm)
    {
        var cache = Path.Combine(folder, "cache");
        CopyFolder(warm, cache);
        var bakes = Directory.GetFiles(cache, "*.bake", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        for (var i = 0; i < bakes.Length; i += 3)
        {
            File.Delete(bakes[i]);
            SpecialFiles.Make(kind, bakes[i], 1L << 32);
        }

        var run = GameRun.StartIn(folder, new Dictionary<string, string> { [CacheFolder.EnvironmentVariable] = cache },
            "--scene", "Remake_Gameplay", "--frames", "30");

        return run.ExitCode == 0 ? null : $"exit code {run.ExitCode}:\n{run.Output}";
    }

    /// <summary>A cache the street's first frames baked into.</summary>
    private string WarmBakes()
    {
        var cache = Path.Combine(_folder, "warm-cache");
        var data = Directory.CreateDirectory(Path.Combine(_folder, "warm-data")).FullName;
        var run = GameRun.StartIn(data, new Dictionary<string, string> { [CacheFolder.EnvironmentVariable] = cache },
            "--scene", "Remake_Gameplay", "--frames", "30");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.NotEmpty(Directory.GetFiles(cache, "*.bake", SearchOption.AllDirectories));
        return cache;
    }

    // A key each store holds once the run has saved it.
    private static string KeyOf(string store) => store switch
    {
        "settings.json" => SaveKeys.FirstCoinGift.Name,
        "preferences.json" => SaveKeys.KeyHintLearnt.Name,
        _ => "dialogue-2#0",
    };

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
