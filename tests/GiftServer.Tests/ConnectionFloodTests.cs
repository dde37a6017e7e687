using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Tests.Faults;

namespace GiftServer.Tests;

/// <summary>
/// The standalone server with a low open-file limit, and three times as many idle keep-alive connections as
/// that limit opened to it at once: it takes what it can hold, closes the rest, lets the idle ones go after
/// its idle time, stays small, and answers an honest player all along or as soon as a place is free.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class ConnectionFloodTests : IDisposable
{
    private const int FileLimit = 1024;

    private readonly string _folder = Directory.CreateTempSubdirectory("gift-server-flood-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task ConnectionsPastTheFileLimitAreClosedAndTheServerGoesOnAnswering()
    {
        await using var server = await GiftServerProcess.StartAsync(_folder, ["--db", "flood.db", "--requests-per-minute", "100000"], openFileLimit: FileLimit);
        var port = new Uri(server.Url).Port;
        var rounds = Math.Max(1, FaultCampaign.Rounds(1) / 100);
        var held = 0;
        var closed = 0;
        for (var round = 0; round < rounds; round++)
        {
            var sockets = new List<Socket>();
            try
            {
                // Each asks once with keep-alive and then says nothing more.
                var opened = await Task.WhenAll(Enumerable.Range(0, 3 * FileLimit).Select(_ => IdleConnectionAsync(port)));
                sockets.AddRange(opened.Select(o => o.Socket));
                held += opened.Count(o => o.Answered);
                closed += opened.Count(o => !o.Answered);

                var honest = Stopwatch.StartNew();
                var answer = await HonestRedeemAsync(server, TimeSpan.FromSeconds(30));
                // The player's gift the first time; in the rounds after, that he has had it.
                var expected = round == 0 ? "done" : "limit";
                Assert.True(answer.StartsWith(expected, StringComparison.Ordinal), $"{answer}; the server {(server.Process.HasExited ? "stopped" : "runs")}:\n{Tail(server.Log)}");
                Assert.True(honest.Elapsed < ConnectionLimits.KeepAlive + TimeSpan.FromSeconds(10), $"an honest player waited {honest.Elapsed}");
                Assert.False(server.Process.HasExited, server.Log);
                var megabytes = ResidentMegabytes(server.Process.Id);
                Assert.True(megabytes < 400, $"the server holds {megabytes} MB");
            }
            finally
            {
                sockets.ForEach(s => s.Dispose());
            }
        }

        Assert.True(closed > 0 && held > 0, $"{held} held, {closed} closed");
        Console.WriteLine($"{rounds} round(s) of {3 * FileLimit} idle connections at an open-file limit of {FileLimit}: {held} held, {closed} closed at once, " +
            $"the server alive at {ResidentMegabytes(server.Process.Id)} MB");
    }

    /// <summary>Opens a connection and asks for /health with keep-alive; whether an answer came before the server closed it.</summary>
    private static async Task<(Socket Socket, bool Answered)> IdleConnectionAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
            await socket.SendAsync(Encoding.ASCII.GetBytes($"GET {OperatorEndpoints.Health} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            var buffer = new byte[512];
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var read = await socket.ReceiveAsync(buffer, SocketFlags.None, patience.Token);
            return (socket, read > 0);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return (socket, false);
        }
    }

    /// <summary>A player's redemption, tried again (as the phone's retry would be) while no place is free.</summary>
    private static async Task<string> HonestRedeemAsync(GiftServerProcess server, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return await server.RedeemAsync("*55#");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                if (clock.Elapsed > within)
                {
                    return "no answer: " + e.Message;
                }
                await Task.Delay(250);
            }
        }
    }

    private static string Tail(string log) => string.Join("\n", log.Split('\n').TakeLast(8));

    private static long ResidentMegabytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            }
        }
        return 0;
    }
}
