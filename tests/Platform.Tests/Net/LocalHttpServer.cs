/*
 * Serves one fixed reply to whatever requests arrive on a loopback port and keeps a record of
 * them. The constructor picks a port, starts listening and launches ServeAsync in the background,
 * so Url can be used as soon as it returns. The serving loop and the test thread share the list of
 * received requests under a lock. Dispose ends the loop by closing the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>A one-answer HTTP server on 127.0.0.1 that remembers what it was sent.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly int _status;
    private readonly string _body;
    private readonly bool _hang;
    private readonly object _gate = new();
    private readonly List<(string Method, string ContentType, string Body)> _received = new();

    /// <param name="hang">Read the request and never answer, to provoke a time-out.</param>
    public LocalHttpServer(int status, string body, bool hang = false)
    {
        _status = status;
        _body = body;
        _hang = hang;
        // HttpListener prefixes must end with a slash, hence the one after "gifts".
        Url = "http://127.0.0.1:" + FreePort() + "/gifts/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public IReadOnlyList<(string Method, string ContentType, string Body)> Received
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy, so the caller can go through it outside the lock while the loop
                // adds more.
                return _received.ToArray();
            }
        }
    }

    /// <summary>An address where nothing listens, so connecting is refused.</summary>
    public static string RefusingUrl() => "http://127.0.0.1:" + FreePort() + "/gifts/";

    public void Dispose()
    {
        // Cancelling only stops the loop from going round again; Close is what wakes a pending
        // GetContextAsync.
        _stop.Cancel();
        _listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free port, which can be read only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending call throw, so this is the ordinary way
                // out.
                return;
            }
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                string text = await reader.ReadToEndAsync();
                lock (_gate)
                {
                    // Recorded before the reply is sent, so a client that has its answer will find
                    // its request in Received.
                    _received.Add((context.Request.HttpMethod, context.Request.ContentType ?? "", text));
                }
            }
            if (_hang)
            {
                // The response is left open, so the client waits until its own time-out.
                continue;
            }
            byte[] bytes = Encoding.UTF8.GetBytes(_body);
            context.Response.StatusCode = _status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            // Counts bytes, not characters, because the two differ for non-ASCII text.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
