/*
 * Listens on a free loopback port and breaks HTTP in the one way picked at construction. The
 * constructor binds the port, publishes it in Url and starts an accept loop; each accepted
 * connection then gets its own task, which reads the request to its end before it plays the
 * behaviour. The loop, the connection tasks and Dispose share one cancellation source, so a single
 * cancel ends pending accepts, reads, writes and delays. The strings that name the behaviours are
 * also the keys of the switch that plays them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Faults;

/// <summary>
/// A server on 127.0.0.1 that reads each request whole and then answers it badly, the way a broken
/// gift server, a captive portal or a stalled link would. It stops when disposed.
/// </summary>
public sealed class MisbehavingServer : IDisposable
{
    /// <summary>
    /// The constructor deals with this one, so the switch in MisbehaveAsync has no case for it.
    /// These names must stay constants, since attribute arguments and case labels take nothing
    /// else.
    /// </summary>
    public const string Down = "is down";
    public const string Silent = "never answers";
    public const string Garbage = "answers garbage";
    public const string GarbageBody = "answers 200 with a garbage body";
    public const string HugeBody = "sends a body of 2 GB";
    public const string EndlessChunks = "sends chunks without end";
    public const string Trickle = "trickles its reply a byte at a time";
    public const string CutShort = "closes in the middle of its reply";
    public const string HangsUp = "hangs up without a word";

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _behaviour;

    public MisbehavingServer(string behaviour)
    {
        _behaviour = behaviour;
        _listener.Start();
        // The port is known only once the listener has started, and must be read before the early
        // stop below, so that even a server that is down has an address to dial.
        Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/redeem";
        if (behaviour == Down)
        {
            // Nothing listens on the port any more, so connecting is refused.
            _listener.Stop();
            return;
        }
        // The socket already listens here, so a client that connects before the loop first runs
        // waits in the backlog.
        _ = Task.Run(AcceptAsync);
    }

    public string Url { get; }

    public void Dispose()
    {
        // Cancelling reaches the connections already accepted; stopping the listener closes only
        // the listening socket.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, because a behaviour without an end would otherwise keep the next
            // connection from being accepted.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        // Leaving this block closes the connection, which is the whole of HangsUp and the second
        // half of CutShort.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadRequestAsync(stream);
                await MisbehaveAsync(stream);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up: that is what it should do.
            }
        }
    }

    private async Task MisbehaveAsync(NetworkStream stream)
    {
        var token = _stop.Token;
        switch (_behaviour)
        {
            case Silent:
                await Task.Delay(Timeout.Infinite, token);
                break;
            case Garbage:
                await stream.WriteAsync(Noise(4096), token);
                break;
            case GarbageBody:
                // The announced length matches the 3000 bytes sent, so the reply is sound as HTTP
                // and only its text is unreadable.
                var noise = Noise(3000);
                await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {noise.Length}\r\n\r\n", token);
                await stream.WriteAsync(noise, token);
                break;
            case HugeBody:
                // The announced length lies 647 below the largest int, so it still fits one. The
                // flood that follows does not count its bytes and goes on until the client leaves
                // or the server stops.
                await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2147483000\r\n\r\ndone\n", token);
                await FloodAsync(stream, token);
                break;
            case EndlessChunks:
                await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\n\r\n", token);
                // Chunk sizes are written in hexadecimal: 10000 is 0x10000, or 65536 dashes. The
                // zero-length chunk that would end the body is never sent.
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('-', 0x10000) + "\r\n");
                while (true)
                {
                    await stream.WriteAsync(chunk, token);
                }
            case Trickle:
                // At most four bytes go out each second, so the 66 bytes of head take over 16
                // seconds and the 400 announced bytes of body another 100. Data keeps arriving all
                // that time while the reply stays unfinished.
                var reply = "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 400\r\n\r\ndone\n-1\n500\n---\n" + new string(' ', 400);
                foreach (var b in Encoding.ASCII.GetBytes(reply))
                {
                    await stream.WriteAsync(new[] { b }, token);
                    await Task.Delay(250, token);
                }
                break;
            case HangsUp:
                // Closes the connection on leaving.
                break;
            case CutShort:
                // Announces 500 bytes, sends 9 and then closes.
                await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 500\r\n\r\ndone\n-1\n5", token);
                break;
        }
    }

    private static async Task FloodAsync(NetworkStream stream, CancellationToken token)
    {
        var block = Encoding.ASCII.GetBytes(new string('9', 1 << 16));
        while (true)
        {
            await stream.WriteAsync(block, token);
        }
    }

    private static Task WriteAsync(NetworkStream stream, string text, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    // Always the same bytes, so a failure can be played again.
    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Reads the head and the body its Content-Length gives, so the client has sent everything before the misbehaviour starts.</summary>
    private async Task ReadRequestAsync(NetworkStream stream)
    {
        var seen = new List<byte>();
        var buffer = new byte[4096];
        int headEnd;
        // A read may end anywhere, even inside the blank line, so the search runs over everything
        // gathered so far and not over the latest piece.
        while ((headEnd = IndexOfBlankLine(seen)) < 0)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                return;
            }
            seen.AddRange(buffer.AsSpan(0, read));
        }
        var head = Encoding.ASCII.GetString(seen.ToArray(), 0, headEnd);
        var length = 0;
        foreach (var line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line["Content-Length:".Length..].Trim());
            }
        }
        // The head search may have read part of the body too. With 200 bytes seen and the head
        // ending at 150, the 4 bytes of the blank line leave 46 of body.
        var body = seen.Count - headEnd - 4;
        while (body < length)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                return;
            }
            body += read;
        }
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
            {
                return i;
            }
        }
        return -1;
    }
}
