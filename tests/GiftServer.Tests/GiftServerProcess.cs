/*
 * Runs GiftServer.dll as a child process and talks to it over HTTP, so a test can kill it, start
 * it again on the same folder and read its output. StartAsync launches the process, then polls the
 * health endpoint and hands the object over only once an answer has come. Two output readers
 * append to one StringBuilder from the constructor on, so Append and Log share its lock. The
 * caller owns the process and ends it with StopAsync or DisposeAsync.
 */
using System.Diagnostics;
using System.Text;
using GiftServer.Tests.Servers;

namespace GiftServer.Tests;

/// <summary>The gift server started as a program of its own on a free loopback port, its log gathered.</summary>
public sealed class GiftServerProcess : IAsyncDisposable
{
    private readonly StringBuilder _log = new();
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    private GiftServerProcess(Process process, string url)
    {
        Process = process;
        Url = url;
        // Both handlers are attached before reading begins, so the first lines are not missed.
        // Both pipes must be drained, or the server would block once one filled up.
        process.OutputDataReceived += (_, line) => Append(line.Data);
        process.ErrorDataReceived += (_, line) => Append(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string Url { get; }

    /// <summary>Starts it in <paramref name="folder"/> with the arguments (and --urls), with at most so many files open if given, and waits until it answers.</summary>
    public static async Task<GiftServerProcess> StartAsync(string folder, IEnumerable<string> args, Dictionary<string, string>? environment = null,
        int? openFileLimit = null)
    {
        string url = "http://127.0.0.1:" + MachineServers.FreePort();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // prlimit sets the limit of the program it runs, and runs it in its place.
        IEnumerable<string> before = openFileLimit is int files ? [$"--nofile={files}:{files}", dotnet] : [];
        // With a limit of 256 the command becomes "prlimit --nofile=256:256 dotnet GiftServer.dll
        // ...", soft and hard limit alike.
        var start = new ProcessStartInfo(openFileLimit is null ? dotnet : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (string arg in before.Concat([Path.Combine(AppContext.BaseDirectory, "GiftServer.dll"), "--urls", url]).Concat(args))
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? [])
        {
            start.Environment[name] = value;
        }
        var server = new GiftServerProcess(Process.Start(start)!, url);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Looked at on each turn, so a server that dies while starting fails the test at once,
            // with its log.
            if (server.Process.HasExited)
            {
                Assert.Fail("the server stopped: " + server.Log);
            }
            try
            {
                using HttpResponseMessage ready = await server._client.GetAsync(url + OperatorEndpoints.Health);
                // GetAsync does not throw on an error status, so an answer of whatever status ends
                // the wait.
                return server;
            }
            catch (HttpRequestException) when (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // A refused connection is tried again; after 30 s the filter no longer matches and
                // the exception reaches the test.
                await Task.Delay(50);
            }
        }
    }

    public string Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToString();
            }
        }
    }

    public async Task<string> RedeemAsync(string code, string? request = null)
    {
        using var form = new FormUrlEncodedContent(request is null ? [new("email", code)] : [new("email", code), new("request", request)]);
        using HttpResponseMessage response = await _client.PostAsync(Url + RedeemEndpoint.Path, form);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Stops it and hands back all it logged.</summary>
    public async Task<string> StopAsync()
    {
        await DisposeAsync();
        return Log;
    }

    public async ValueTask DisposeAsync()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
        }
        // This also waits for the end of the redirected output, so StopAsync reads the log after
        // its last line.
        await Process.WaitForExitAsync();
        _client.Dispose();
    }

    private void Append(string? line)
    {
        // Null marks the end of a stream and is not a line.
        if (line is null)
        {
            return;
        }
        lock (_log)
        {
            _log.Append(line).Append('\n');
        }
    }
}
