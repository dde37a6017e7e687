using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// A sound card for machines that have none: a PulseAudio server of this process's own with a null sink,
/// which takes samples at the pace a real card plays them and throws them away (or the server PULSE_SERVER
/// already names). Programs reach it through
/// <see cref="Environment"/> (PULSE_SERVER); a program given <see cref="NoCard"/> instead finds no sound
/// server and no card, and plays silently. The server stops when this process ends, however it ends.
/// </summary>
public sealed partial class VirtualSoundCard
{
    public const string Variable = "PULSE_SERVER";

    /// <summary>A server address where nothing listens: the silent runs' value.</summary>
    public const string NoCard = "unix:/nonexistent/amir-no-sound-card";

    private static readonly Lazy<VirtualSoundCard> Instance = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private VirtualSoundCard(string server)
    {
        Server = server;
    }

    /// <summary>Started on first use; throws with what to install when PulseAudio is not there.</summary>
    public static VirtualSoundCard Shared => Instance.Value;

    /// <summary>"unix:/tmp/…/native": the value of PULSE_SERVER that reaches it.</summary>
    public string Server { get; }

    /// <summary>
    /// Lets this process's own audio device play on it. Only the C environment, which native code reads, is
    /// set: the runtime's copy, which programs this process starts inherit, is left as it was.
    /// </summary>
    public void UseInThisProcess() => Use(Server);

    /// <summary>Keeps this process's audio device off every sound server: it opens no card and plays silently.</summary>
    public static void NoneInThisProcess() => Use(NoCard);

    private static void Use(string server)
    {
        if (setenv(Variable, server, 1) != 0)
        {
            throw new InvalidOperationException("Could not set PULSE_SERVER for this process.");
        }
    }

    private static VirtualSoundCard Start()
    {
        var existing = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(existing) && existing != NoCard)
        {
            return new VirtualSoundCard(existing);
        }
        var pulseaudio = new[] { "/usr/bin/pulseaudio", "/bin/pulseaudio" }.FirstOrDefault(File.Exists) ?? throw new InvalidOperationException(
            "A virtual sound card needs PulseAudio (apt-get install pulseaudio, or run .ci/run).");
        var folder = Directory.CreateTempSubdirectory("amir-sound-card-").FullName;
        var socket = Path.Combine(folder, "native");
        // A watchdog shell owns the server and stops it when this process is gone. HOME and the runtime
        // folder are its own, so it touches no user's settings; as root it warns and runs all the same.
        var watchdog = $"export HOME='{folder}' XDG_RUNTIME_DIR='{folder}'; " +
            $"'{pulseaudio}' -n -F /dev/null --daemonize=no --exit-idle-time=-1 --use-pid-file=no --log-target=stderr " +
            $"--load='module-null-sink sink_name=amir_null' --load='module-native-protocol-unix socket={socket} auth-anonymous=1' & server=$!; echo $server; " +
            $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $server 2>/dev/null; do sleep 1; done; kill $server; wait $server; rm -rf '{folder}'";
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(watchdog);
        var server = Process.Start(info)!;
        // The server's own id: stopped first, so it is not left behind when the shell above it goes.
        var pid = int.Parse(server.StandardOutput.ReadLine()!, System.Globalization.CultureInfo.InvariantCulture);
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                said.Enqueue(e.Data);
            }
        };
        server.BeginErrorReadLine();
        var ready = Stopwatch.StartNew();
        while (!server.HasExited && !File.Exists(socket) && ready.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(50);
        }
        if (!File.Exists(socket))
        {
            Stop(pid, server);
            throw new InvalidOperationException("PulseAudio did not start: " + string.Join(" / ", said.Where(l => l.StartsWith("E:", StringComparison.Ordinal))));
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Stop(pid, server);
            Directory.Delete(folder, recursive: true);
        };
        return new VirtualSoundCard("unix:" + socket);
    }

    private static void Stop(int pid, Process watchdog)
    {
        try
        {
            using var server = Process.GetProcessById(pid);
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Already gone.
        }
        try
        {
            watchdog.Kill();
            watchdog.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
