using System.Diagnostics;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace GiftServer.Tests.Servers;

/// <summary>A redis-server of the machine's own on a free loopback port, with a password and nothing kept on disk; one for each test.</summary>
public sealed class RedisServer : IAsyncDisposable
{
    private readonly Process _process;

    private RedisServer(Process process, int port, string password)
    {
        _process = process;
        Port = port;
        Password = password;
    }

    public int Port { get; }

    public string Password { get; }

    /// <summary>Where it listens, as the "--redis" option names it.</summary>
    public string Endpoint => $"127.0.0.1:{Port}";

    /// <summary>For code in this process, which may hold the password.</summary>
    public string Configuration => $"{Endpoint},password={Password}";

    /// <summary>A started server, or the test skipped (failed under CI) with the reason it cannot be had.</summary>
    public static async Task<RedisServer> StartAsync()
    {
        string? program = MachineServers.Find("redis-server", "/usr/bin", "/usr/local/bin");
        MachineServers.RequireOrSkip(program is null ? "Redis tests skipped: no redis-server on the PATH (apt-get install redis-server)" : null);
        int port = MachineServers.FreePort();
        string password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var start = new ProcessStartInfo(program!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The configuration comes on standard input ("-"), so the password is on no command line.
        start.ArgumentList.Add("-");
        Process process = Process.Start(start)!;
        // Only while that number is still this server: it names itself by its address.
        MachineServers.CleanUpAfterTheRun(["sh", "-c", "grep -aq \"127.0.0.1:$1\" /proc/$2/cmdline 2>/dev/null && kill -9 $2", "stop",
            port.ToString(System.Globalization.CultureInfo.InvariantCulture), process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], null);
        await process.StandardInput.WriteAsync($"port {port}\nbind 127.0.0.1\nsave \"\"\nappendonly no\nrequirepass {password}\n");
        process.StandardInput.Close();
        Task<string> log = process.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync("127.0.0.1", port);
                return new RedisServer(process, port, password);
            }
            catch (SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(20) && !process.HasExited)
            {
                await Task.Delay(20);
            }
            catch (SocketException)
            {
                process.Kill();
                MachineServers.RequireOrSkip("Redis tests skipped: redis-server did not start: " + await log);
                throw;
            }
        }
    }

    /// <summary>Stops it at once, as a crash would.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
