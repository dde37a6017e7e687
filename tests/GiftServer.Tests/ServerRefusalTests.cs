/*
 * Puts a server before input or surroundings it cannot use, and checks the exit code or HTTP
 * status together with what it reports. The address test runs GiftServer.dll as a child process,
 * since it needs an exit code and an error stream. The other two start a TestServer whose logger
 * fills a queue: one sends a handwritten request through RawPostAsync, the other mounts a tiny
 * file system through MachineRunAsync. The temporary folder is the child's working directory or
 * holds the mount, so the mount must be gone before Dispose deletes the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace GiftServer.Tests;

/// <summary>
/// What the server cannot use is refused plainly, with one line each: addresses to listen on that are none
/// (before any database is made), a body whose chunk size overflows (400), a disk that is full (503).
/// </summary>
public sealed class ServerRefusalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each begins with an empty folder, which
    /// the address test relies on.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gift-server-refusals-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep database files open after use, so they are let go before the
        // folder is deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("not a url", "--urls needs URLs such as http://127.0.0.1:5080, not \"not a url\"")]
    [InlineData("http://127.0.0.1:99999", "--urls needs URLs such as http://127.0.0.1:5080, not \"http://127.0.0.1:99999\"")]
    [InlineData("", "--urls needs at least one URL to listen on, such as http://127.0.0.1:5080")]
    [InlineData(" ; ", "--urls needs at least one URL to listen on, such as http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/redeem", "--urls needs URLs such as http://127.0.0.1:5080, not \"http://127.0.0.1:5080/redeem\"")]
    public async Task AddressesThatAreNoneAreRefusedBeforeTheDatabaseIsMade(string urls, string message)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        // The relative gifts.db would land in the working directory, where the last assertion
        // would find it.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "GiftServer.dll"), "--urls", urls, "--db", "gifts.db" })
        {
            // ArgumentList passes each item as one argument, so the empty string and "not a url"
            // arrive whole.
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Reading begins before the wait, so that a long error text cannot fill the pipe and stall
        // the child.
        var errors = process.StandardError.ReadToEndAsync();
        // A server that accepted the address would run on; the time limit makes that a failure
        // instead of a hang.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(2, process.ExitCode);
        Assert.Equal(message, (await errors).Split('\n')[0]);
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public async Task AChunkSizeThatOverflowsIsAnswered400WithOneLine()
    {
        var lines = new ConcurrentQueue<(LogLevel Level, string Text)>();
        await using var server = await TestServer.StartAsync(log: new LineLoggerProvider((level, text) => lines.Enqueue((level, text))));

        // Twenty hex digits are 80 bits, more than a 64-bit size can hold.
        var status = await RawPostAsync(server.BaseUrl, "FFFFFFFFFFFFFFFFFFFF");

        Assert.Equal("HTTP/1.1 400 Bad Request", status);
        var line = Assert.Single(lines, l => l.Level >= LogLevel.Warning);
        Assert.StartsWith("Bad request from 127.0.0.1: unreadable body: ", line.Text);
        // Stack trace lines in .NET begin this way; none may be logged at any level.
        Assert.DoesNotContain(lines, l => l.Text.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>The database on a small file system of its own (root may mount one), then filled: each redemption is 503 with one line.</summary>
    [SkippableFact]
    public async Task AFullDiskIsAnswered503WithOneLineARequest()
    {
        var small = Directory.CreateDirectory(Path.Combine(_folder, "small")).FullName;
        // Stands before the try, so a mount that failed is not unmounted.
        Skip.IfNot(await MachineRunAsync("mount", ["-t", "tmpfs", "-o", "size=600k", "tmpfs", small]), "no tmpfs can be mounted here (not root)");
        try
        {
            var lines = new ConcurrentQueue<(LogLevel Level, string Text)>();
            // The server starts while there is still room for its database, and its block ends
            // before the finally unmounts the disk.
            await using (var server = await TestServer.StartAsync(database: Path.Combine(small, "gifts.db"),
                log: new LineLoggerProvider((level, text) => lines.Enqueue((level, text)))))
            {
                await using (var filler = File.Create(Path.Combine(small, "filler")))
                {
                    try
                    {
                        // 2 MiB cannot fit in 600 KiB: the write fails once the space is used up,
                        // and the file stays to hold it.
                        await filler.WriteAsync(new byte[2 * 1024 * 1024]);
                    }
                    catch (IOException)
                    {
                        // Full, as meant.
                    }
                }
                var codes = new[] { "*55#", "*702#", "*703#" };
                foreach (var code in codes)
                {
                    Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, (await server.RedeemAsync(code)).Status);
                }
                var troubles = lines.Where(l => l.Level >= LogLevel.Warning).ToList();
                // Three requests, three lines: a second line for one request, or a warning at
                // startup, would break the count.
                Assert.Equal(codes.Length, troubles.Count);
                Assert.All(troubles, t => Assert.StartsWith("The store failed a request from 127.0.0.1, answered 503: ", t.Text));
                Assert.DoesNotContain(lines, l => l.Text.Contains("   at ", StringComparison.Ordinal));
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // Lazily: the server's last file handles go with its pools.
            await MachineRunAsync("umount", ["-l", small]);
        }
    }

    /// <summary>
    /// True only for exit code 0. A program that cannot be started gives false, so the mount test
    /// is skipped; one that runs past 20 seconds throws instead.
    /// </summary>
    private static async Task<bool> MachineRunAsync(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using var process = Process.Start(start)!;
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A POST of the form in one chunk of the given size line; the status line of the answer.</summary>
    private static async Task<string> RawPostAsync(string baseUrl, string chunkSize)
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        // Written by hand because HttpClient works out chunk sizes itself. The form is 14 bytes
        // long, so an honest size line would be E.
        var request = $"POST {RedeemEndpoint.Path} HTTP/1.1\r\nHost: {uri.Host}\r\nContent-Type: {TestServer.Form}\r\nTransfer-Encoding: chunked\r\n\r\n" +
            $"{chunkSize}\r\nemail=%2A55%23\r\n0\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var buffer = new byte[256];
        // If the server closes without answering, read is 0 and the result is an empty string,
        // which fails the caller's comparison.
        var read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        return Encoding.ASCII.GetString(buffer, 0, read).Split("\r\n")[0];
    }
}
