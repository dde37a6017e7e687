using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace GiftServer.Tests.Servers;

/// <summary>
/// What the tests need to start the machine's own PostgreSQL and Redis: their programs, a free port,
/// and the rule that a missing one skips its tests, except in CI, where it fails them.
/// </summary>
public static class MachineServers
{
    /// <summary>
    /// Skips the test with the reason, or fails it under CI=true, where every server must be there
    /// (.ci/run installs them).
    /// </summary>
    public static void RequireOrSkip(string? unavailable)
    {
        if (unavailable is null)
        {
            return;
        }
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail(unavailable + " (CI runs every test: .ci/run installs it)");
        }
        Skip.If(true, unavailable);
    }

    /// <summary>The program on the PATH, else in the first of the folders that has it.</summary>
    public static string? Find(string program, params IEnumerable<string> folders)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Concat(folders))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Once this test run's process is gone, however it ends, runs the command that stops a server and
    /// deletes its folder: a watcher of its own session does, so that whatever ends the run leaves it be.
    /// </summary>
    public static void CleanUpAfterTheRun(string[] stop, string? folder)
    {
        const string Watch = """
            while kill -0 "$1" 2>/dev/null; do sleep 0.5; done
            folder="$2"; shift 2
            "$@" >/dev/null 2>&1
            [ -n "$folder" ] && rm -rf -- "$folder"
            """;
        var start = new ProcessStartInfo("setsid", ["-f", "sh", "-c", Watch, "watch", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), folder ?? "", .. stop])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        process.WaitForExit();
    }

    /// <summary>Runs a program to its end; its output is the message when it fails.</summary>
    public static async Task RunAsync(string program, IEnumerable<string> args, TimeSpan patience)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish within {patience.TotalSeconds} s");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', start.ArgumentList)} failed ({process.ExitCode}): {await output}{await errors}");
        }
    }
}
