/*
 * Starts the built GiftServer.dll as a separate process, posts one code to it over HTTP, and
 * checks the reply, the database file and the JSON log. The test picks a port and a temporary
 * folder first, then polls until the server answers or thirty seconds pass. The process is killed
 * in the finally block, and that is what lets the log task complete, so the log is asserted last.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace GiftServer.Tests;

public sealed class StandaloneServerTests
{
    [Fact]
    public async Task TheServerRunsOnItsOwnWithTheUrlsItIsGiven()
    {
        string folder = Directory.CreateTempSubdirectory("gift-server-process-").FullName;
        string url = "http://127.0.0.1:" + FreePort();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // The database name is relative, so the server creates it in its working directory, the
        // temporary folder, where the test looks for it.
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "GiftServer.dll"), "--urls", url, "--db", "own.db" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // Reading starts before the polling because a child that fills an unread output pipe
        // blocks on its next write.
        Task<string> log = process.StandardOutput.ReadToEndAsync();
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            string reply = "";
            var clock = Stopwatch.StartNew();
            while (reply.Length == 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the server never answered");
                if (process.HasExited)
                {
                    Assert.Fail("the server stopped: " + await process.StandardError.ReadToEndAsync());
                }
                try
                {
                    using var form = new FormUrlEncodedContent([new("email", "*55#")]);
                    using HttpResponseMessage response = await client.PostAsync(url + "/redeem", form);
                    reply = await response.Content.ReadAsStringAsync();
                }
                catch (HttpRequestException)
                {
                    // A refused connection is expected while the server is still starting, so it
                    // only leads to another try.
                    await Task.Delay(100);
                }
            }

            Assert.StartsWith("done\n-1\n500\n", reply);
            Assert.True(File.Exists(Path.Combine(folder, "own.db")));
        }
        finally
        {
            // The process must be gone before the folder is deleted, since it may still hold the
            // database open.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
        // One JSON object a line, the redemption among them with its fields.
        Assert.Contains("\"EventId\":2,\"LogLevel\":\"Information\",\"Category\":\"GiftServer.Redeem\"", await log);
        Assert.Contains("\"GiftCount\":1", await log);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
