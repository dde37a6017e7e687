using Microsoft.Extensions.Logging;

namespace GiftServer;

/// <summary>How one gift server runs: where it listens, its database, its rate limit and its log.</summary>
public sealed class GiftServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const int DefaultRequestsPerWindow = 20;

    /// <summary>The store: a SQLite file's path, or a PostgreSQL connection string.</summary>
    public required string Database { get; init; }

    /// <summary>Where to listen; port 0 takes a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = [DefaultUrl];

    /// <summary>A new database gets the demo codes.</summary>
    public bool SeedDemoCodes { get; init; } = true;

    /// <summary>Requests one client (one address) may make per window; more are answered 429.</summary>
    public int RequestsPerWindow { get; init; } = DefaultRequestsPerWindow;

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>A StackExchange.Redis configuration ("host:port,password=..."): the rate limit is kept there, shared by every server that names it. Empty: in this process.</summary>
    public string Redis { get; init; } = "";

    /// <summary>Reverse proxies whose X-Forwarded-For header names the client; every other sender is the client itself.</summary>
    public IReadOnlyList<System.Net.IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>Where the log goes; none given, JSON lines on the standard output.</summary>
    public ILoggerProvider? LogProvider { get; init; }

    /// <summary>
    /// A SQLite file found damaged at start is moved aside and a new one made (the game's own server: a player
    /// cannot mend a database). Otherwise the server refuses to start on it.
    /// </summary>
    public bool ReplaceDamagedDatabase { get; init; }

    /// <summary>Inside another program (the game): its signals are that program's, which stops the server itself.</summary>
    public bool Embedded { get; init; }
}
