using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using GiftServer;

namespace GiftServer.Tests;

/// <summary>
/// A gift server on a free loopback port with a database of its own (a SQLite file in a folder of its
/// own, or a database in the test PostgreSQL cluster), and clients that reach it from a chosen loopback
/// address (127.0.0.2, 127.0.0.3, ...), so each is another player.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string Form = "application/x-www-form-urlencoded";

    public const string Sqlite = "SQLite";
    public const string Postgres = "PostgreSQL";

    private readonly Dictionary<string, HttpClient> _clients = [];
    private readonly Lazy<IGiftStore> _store;
    private RunningGiftServer _server;

    private TestServer(string folder, RunningGiftServer server, GiftServerOptions options)
    {
        Folder = folder;
        _server = server;
        Options = options;
        _store = new(() => GiftStores.Open(options.Database));
    }

    /// <summary>The stores every test of the server runs against.</summary>
    public static TheoryData<string> Stores => [Sqlite, Postgres];

    public string Folder { get; }
    public GiftServerOptions Options { get; }
    public string DatabasePath => Options.Database;

    /// <summary>Where it listens, with the port it took.</summary>
    public string BaseUrl => _server.BaseUrl;

    /// <summary>The server's store, opened a second time, as an operator's command would.</summary>
    public IGiftStore Store => _store.Value;

    /// <param name="database">A store another server uses too; else a new one of the kind <paramref name="store"/> names.</param>
    public static async Task<TestServer> StartAsync(int requestsPerWindow = 1000, bool seedDemoCodes = true, string store = Sqlite,
        string? database = null, string redis = "", IReadOnlyList<IPNetwork>? trustedProxies = null, Microsoft.Extensions.Logging.ILoggerProvider? log = null)
    {
        string folder = Directory.CreateTempSubdirectory("gift-server-test-").FullName;
        var options = new GiftServerOptions
        {
            Database = database ?? (store == Postgres ? await NewPostgresDatabaseAsync() : Path.Combine(folder, "gifts.db")),
            Urls = ["http://127.0.0.1:0"],
            SeedDemoCodes = seedDemoCodes,
            RequestsPerWindow = requestsPerWindow,
            Redis = redis,
            TrustedProxies = trustedProxies ?? [],
            LogProvider = log ?? Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance,
        };
        return new TestServer(folder, await RunningGiftServer.StartAsync(options), options);
    }

    public static async Task<string> NewPostgresDatabaseAsync()
    {
        Servers.PostgresCluster cluster = await Servers.PostgresCluster.GetAsync();
        return cluster.WithPassword(await cluster.CreateDatabaseAsync());
    }

    /// <summary>Stops the server and starts another on the same database.</summary>
    public async Task RestartAsync()
    {
        // The old server is disposed first so that two never share the database. The new one may
        // get another port, which is why requests read RedeemUrl from the current server each
        // time.
        await _server.DisposeAsync();
        _server = await RunningGiftServer.StartAsync(Options);
    }

    /// <summary>
    /// Posts a code as the game does, from 127.0.0.1, or as a proxy does for the client it names in X-Forwarded-For;
    /// with the id of the attempt when <paramref name="request"/> is given.
    /// </summary>
    public Task<Reply> RedeemAsync(string code, string from = "127.0.0.1", string? forwardedFor = null, string? request = null) =>
        PostAsync("email=" + Uri.EscapeDataString(code) + (request is null ? "" : "&request=" + Uri.EscapeDataString(request)), Form, from, forwardedFor);

    public async Task<Reply> PostAsync(string body, string? contentType, string from = "127.0.0.1", string? forwardedFor = null)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType is not null)
        {
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.RedeemUrl) { Content = content };
        if (forwardedFor is not null)
        {
            request.Headers.Add(ClientAddress.Header, forwardedFor);
        }
        using HttpResponseMessage response = await Client(from).SendAsync(request);
        return new Reply(response.StatusCode, response.Content.Headers.ContentType?.ToString() ?? "", await response.Content.ReadAsByteArrayAsync());
    }

    public async Task<HttpStatusCode> GetAsync() => (await GetAsync(RedeemEndpoint.Path)).Status;

    public async Task<(HttpStatusCode Status, string Text)> GetAsync(string path)
    {
        using HttpResponseMessage response = await Client("127.0.0.1").GetAsync(_server.BaseUrl + path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        foreach (HttpClient client in _clients.Values)
        {
            client.Dispose();
        }
        await _server.DisposeAsync();
        if (_store.IsValueCreated)
        {
            _store.Value.Dispose();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// One client is kept per source address, so later requests from that address can reuse its
    /// connection. The address must be IPv4, as the socket is.
    /// </summary>
    private HttpClient Client(string from)
    {
        if (!_clients.TryGetValue(from, out HttpClient? client))
        {
            IPAddress source = IPAddress.Parse(from);
            client = new HttpClient(new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        // Binding before connecting fixes the source address the server sees; port
                        // 0 leaves the source port to the system.
                        socket.Bind(new IPEndPoint(source, 0));
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                        // From here the stream owns the socket and closes it when disposed. The
                        // catch below disposes it only when binding or connecting fails, before
                        // there is an owner.
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            })
            { Timeout = TimeSpan.FromSeconds(10) };
            _clients[from] = client;
        }
        return client;
    }

    public sealed record Reply(HttpStatusCode Status, string ContentType, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }
}
