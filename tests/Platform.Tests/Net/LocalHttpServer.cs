using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>A one-answer HTTP server on 127.0.0.1 that remembers what it was sent.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly int status;
    private readonly string body;
    private readonly bool hang;
    private readonly object gate = new();
    private readonly List<(string Method, string ContentType, string Body)> received = new();

    /// <param name="hang">Read the request and never answer, to provoke a time-out.</param>
    public LocalHttpServer(int status, string body, bool hang = false)
    {
        this.status = status;
        this.body = body;
        this.hang = hang;
        Url = "http://127.0.0.1:" + FreePort() + "/gifts/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public IReadOnlyList<(string Method, string ContentType, string Body)> Received
    {
        get
        {
            lock (gate)
            {
                return received.ToArray();
            }
        }
    }

    /// <summary>An address where nothing listens, so connecting is refused.</summary>
    public static string RefusingUrl() => "http://127.0.0.1:" + FreePort() + "/gifts/";

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                string text = await reader.ReadToEndAsync();
                lock (gate)
                {
                    received.Add((context.Request.HttpMethod, context.Request.ContentType ?? "", text));
                }
            }
            if (hang)
            {
                continue;
            }
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
