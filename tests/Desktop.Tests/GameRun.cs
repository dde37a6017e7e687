using System.Diagnostics;
using System.Text;
using Game.Saves;

namespace Desktop.Tests;

/// <summary>
/// One run of the real executable (the built game beside the tests) on the test display: its exit code,
/// its console, and its log file (when the run kept the data folder it was given).
/// </summary>
public sealed record GameRun(int ExitCode, string Output, string LogFile)
{
    // A guard against a hung game, not a measure: a long scripted run on a busy machine takes minutes.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(8);

    // The runs' bakes go to a cache folder of the tests' own, not the user's; it is kept from one test run
    // to the next (the game trims it), as the user's would be.
    private static readonly string CacheDir = Path.Combine(Path.GetTempPath(), "amir-test-cache");

    public static string Folder => AppContext.BaseDirectory;

    /// <summary>Runs the game with the arguments and a fresh data folder of its own.</summary>
    public static GameRun Start(params string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("amir-window-test-").FullName;
        try
        {
            return In(dataDir, onDisplay: true, args);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Runs the game in a data folder the caller keeps, on the test display or with no display at all.</summary>
    public static GameRun In(string dataDir, bool onDisplay, params string[] args) => Run(dataDir, onDisplay, null, args);

    /// <summary>The same, with more environment variables (the system's language).</summary>
    public static GameRun In(string dataDir, bool onDisplay, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(dataDir, onDisplay, environment, args);

    /// <summary>Runs the game on the test display in a data folder the caller keeps (for runs one after another), with more environment variables.</summary>
    public static GameRun StartIn(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Run(dataDir, onDisplay: true, environment, args);

    /// <summary>
    /// Starts the game on the test display in a data folder the caller keeps and leaves it running; each line
    /// of its console goes to the callback as it comes (from another thread). The caller ends and disposes it.
    /// </summary>
    public static Process Launch(string dataDir, Action<string> line, params string[] args)
    {
        var process = new Process { StartInfo = StartInfo(dataDir, onDisplay: true, null, args) };
        process.OutputDataReceived += (_, e) => Forward(line, e.Data);
        process.ErrorDataReceived += (_, e) => Forward(line, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Forward(Action<string> line, string? text)
    {
        if (text is not null)
        {
            line(text);
        }
    }

    private static ProcessStartInfo StartInfo(string dataDir, bool onDisplay, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(Folder, "Desktop.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        if (!onDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (VirtualDisplay.Shared.Name is { } display)
        {
            info.Environment["DISPLAY"] = display;
        }
        info.Environment[Platform.Storage.CacheFolder.EnvironmentVariable] = CacheDir;
        // A first launch follows the system's language: the runs' system speaks none, so the game starts in Persian
        // unless a test names a language.
        foreach (var name in (string[])["LANGUAGE", "LC_ALL", "LC_MESSAGES"])
        {
            info.Environment.Remove(name);
        }
        info.Environment["LANG"] = "C.UTF-8";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        return info;
    }

    private static GameRun Run(string dataDir, bool onDisplay, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var info = StartInfo(dataDir, onDisplay, environment, args);
        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {Limit}: {output}");
        }
        process.WaitForExit();
        var log = Path.Combine(dataDir, "game.log");
        return new GameRun(process.ExitCode, output.ToString(), File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>Where <see cref="Keep"/> copies the pictures it is given, when the variable names a folder.</summary>
    public const string ShotsVariable = "AMIR_SHOTS";

    /// <summary>Runs N frames and gives the last one's picture; the run must succeed.</summary>
    public static Screenshot Capture(int frames, params string[] args) => Keep(frames, null, args);

    /// <summary>As <see cref="Capture"/>, and the picture is also kept as NAME in the folder named by AMIR_SHOTS, if set.</summary>
    public static Screenshot Keep(int frames, string? name, params string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("amir-window-test-").FullName;
        try
        {
            return KeepIn(dataDir, null, frames, name, args);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>As <see cref="Keep"/>, in a data folder the caller keeps and with more environment variables if given.</summary>
    public static Screenshot KeepIn(string dataDir, IReadOnlyDictionary<string, string>? environment, int frames, string? name, params string[] args)
    {
        var file = Path.Combine(Path.GetTempPath(), $"amir-shot-{Guid.NewGuid():N}.png");
        try
        {
            var run = StartIn(dataDir, environment, [.. args, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file]);
            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(file), $"No screenshot was saved:\n{run.Output}");
            if (name is not null)
            {
                KeepForLooking(file, name);
            }
            return Screenshot.Load(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// As <see cref="Capture"/>, from a data folder that a launch after the first leaves: the intro has been
    /// seen, so the gameplay scene opens on the street.
    /// </summary>
    public static Screenshot CaptureOnTheStreet(int frames, params string[] args) => KeepOnTheStreet(frames, null, args);

    /// <summary>As <see cref="CaptureOnTheStreet"/>, the picture kept as NAME as <see cref="Keep"/> does.</summary>
    public static Screenshot KeepOnTheStreet(int frames, string? name, params string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("amir-window-street-").FullName;
        try
        {
            var store = new Platform.Storage.SettingsStore(Path.Combine(dataDir, "settings.json"), Platform.Diagnostics.DevLog.Silent);
            store.SetInt(SaveKeys.IntroFinished.Name, 1);
            store.Save();
            return KeepIn(dataDir, null, frames, name, args);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A copy of the picture as NAME in the folder named by AMIR_SHOTS, if set.</summary>
    public static void KeepForLooking(string file, string name)
    {
        var shots = Environment.GetEnvironmentVariable(ShotsVariable);
        if (!string.IsNullOrEmpty(shots))
        {
            Directory.CreateDirectory(shots);
            File.Copy(file, Path.Combine(shots, name), overwrite: true);
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
