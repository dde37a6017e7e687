using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY, or an Xvfb server started on a free
/// display number for this test run (and stopped when it ends). Never skipped: without either, the
/// tests fail and say what is missing.
/// </summary>
public sealed partial class VirtualDisplay
{
    private static readonly Lazy<VirtualDisplay> Instance = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private VirtualDisplay(string? name)
    {
        Name = name;
    }

    public static VirtualDisplay Shared => Instance.Value;

    /// <summary>":99" and the like; null off Linux, where windows open on the desktop.</summary>
    public string? Name { get; }

    /// <summary>Lets this process open windows on the display (the runtime's own environment copy does not reach native code).</summary>
    public void UseInThisProcess()
    {
        if (Name is not null && setenv("DISPLAY", Name, 1) != 0)
        {
            throw new InvalidOperationException("Could not set DISPLAY for this process.");
        }
    }

    private static VirtualDisplay Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(existing))
        {
            return new VirtualDisplay(OperatingSystem.IsLinux() ? existing : null);
        }
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb, or run .ci/run).");
        for (var number = 90; number < 200; number++)
        {
            if (InUse(number))
            {
                continue;
            }
            // A watchdog shell owns the server and stops it when this process is gone, however it ended.
            var watchdog = $"\"{xvfb}\" :{number} -screen 0 1920x1080x24 -nolisten tcp & server=$!; " +
                $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $server 2>/dev/null; do sleep 1; done; kill $server; wait $server";
            var info = new ProcessStartInfo("/bin/sh")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(watchdog);
            var started = DateTime.UtcNow.AddSeconds(-1);
            var server = Process.Start(info)!;
            server.OutputDataReceived += static (_, _) => { };
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var ready = Stopwatch.StartNew();
            while (!server.HasExited && !Listening(number, started) && ready.Elapsed < TimeSpan.FromSeconds(15))
            {
                Thread.Sleep(50);
            }
            if (server.HasExited)
            {
                continue;
            }
            if (!Listening(number, started))
            {
                Stop(server);
                continue;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
            return new VirtualDisplay($":{number}");
        }
        throw new InvalidOperationException("Xvfb could not be started on any display from :90 to :199.");
    }

    private static void Stop(Process server)
    {
        try
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>
    /// A display is in use while the process its lock file names is alive. A server that was killed leaves
    /// its lock and socket behind; Xvfb takes such a display over, and runs that died would otherwise use
    /// up every number in the end.
    /// </summary>
    private static bool InUse(int number)
    {
        string text;
        try
        {
            text = File.ReadAllText($"/tmp/.X{number}-lock").Trim();
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        if (!int.TryParse(text, out var pid))
        {
            return true;
        }
        try
        {
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The server's socket is there, made since it was started (not one left by a server that died).</summary>
    private static bool Listening(int number, DateTime since)
    {
        var socket = $"/tmp/.X11-unix/X{number}";
        return File.Exists(socket) && File.GetLastWriteTimeUtc(socket) >= since;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, program);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
