/*
 * Turns the command line into one of three runs: the server, a schema migration, or the codes
 * command. Main picks by the first argument alone and turns the result into an exit code. The
 * server path parses all options into a GiftServerOptions before the app is created, so a mistyped
 * option stops it before it listens or opens a store. Parsers report a mistake as null plus a
 * message, which Mistake prints with the usage text; failures while running surface as exceptions
 * that Main catches.
 */
using System.Globalization;
using System.Net;

namespace GiftServer;

/// <summary>Runs the gift server, or its "migrate" and "codes" commands on its store.</summary>
public static class Program
{
    /// <summary>
    /// Server, migrate and codes all receive this same default, so without a database setting they
    /// work on the same file when run from the same folder.
    /// </summary>
    public const string DefaultDatabase = "gifts.db";

    public const string Usage =
        """
        Usage: GiftServer [--urls URL[;URL...]] [--db PATH | --db CONNECTION | --db-file FILE] [--no-demo-codes]
                          [--requests-per-minute N] [--redis HOST:PORT] [--trusted-proxy ADDRESS[/BITS]]...
               GiftServer migrate [--db ... | --db-file FILE] [--no-demo-codes]
               GiftServer codes ...   (add, list, disable, export and import codes; "codes" alone explains)

          --urls                 where to listen (default http://127.0.0.1:5080); the game posts to URL/redeem
          --db                   a SQLite file (default gifts.db in the current folder, made when missing), or a
                                 PostgreSQL connection string such as "Host=db1;Database=gifts;Username=gifts"
                                 (the password from PGPASSWORD or a .pgpass file, never on the command line)
          --db-file              a file that holds the connection string; else GIFTSERVER_DB holds it, if set
          --no-demo-codes        a new database starts without the demo codes *55#, *702#, *703# and *88#
          --requests-per-minute  requests one client address may make per minute (default 20)
          --redis                keeps the rate limit in Redis, shared by every server that names it (a password
                                 goes in GIFTSERVER_REDIS, which may hold the whole setting: "HOST:PORT,password=...")
          --trusted-proxy        a reverse proxy (an address, or a network as ADDRESS/BITS) whose X-Forwarded-For
                                 names the client; from any other sender the header is ignored. Give it once for each
        """;

    /// <summary>
    /// Exit codes: 0 after a normal end, 1 when running failed, 2 for a mistake on the command
    /// line; "codes" returns whatever its own command gives. A command must be the first argument:
    /// "--no-demo-codes migrate" reaches the server's parser and is refused as an unknown option.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "codes")
            {
                return CodesCommand.Run(args[1..], DefaultDatabase, Console.Out, Console.Error);
            }
            if (args.Length > 0 && args[0] == "migrate")
            {
                return Migrate(args[1..], Console.Out, Console.Error);
            }
            GiftServerOptions? options = ParseServerOptions(args, out string error);
            if (options is null)
            {
                return Mistake(Console.Error, error);
            }
            // Returns only once the server has shut down, so the 0 below means a clean stop, not a
            // successful start.
            await GiftServerApp.Create(options).RunAsync();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Data.Common.DbException or InvalidDataException)
        {
            Console.Error.WriteLine($"The gift server cannot run: {e.Message}");
            return 1;
        }
    }

    /// <summary>"migrate": creates or upgrades the store's schema and says what it did; the servers do the same at start.</summary>
    public static int Migrate(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? database = null;
        string? file = null;
        bool seed = true;
        for (int i = 0; i < args.Count; i++)
        {
            // Both "continue" statements go on with the for loop, not the switch. The guard on
            // "--db" and "--db-file" demands a value after them, so a trailing "--db" falls to the
            // default case and is answered "migrate does not take --db".
            switch (args[i])
            {
                case "--no-demo-codes":
                    seed = false;
                    continue;
                case "--db" or "--db-file" when i + 1 < args.Count:
                    if (args[i] == "--db")
                    {
                        database = args[++i];
                    }
                    else
                    {
                        file = args[++i];
                    }
                    continue;
                default:
                    return Mistake(errors, $"migrate does not take {args[i]}");
            }
        }
        // Null means the settings gave no usable database; the reason is in problem, and nothing
        // has been opened yet.
        string? resolved = Secrets.Database(database, file, DefaultDatabase, out string problem);
        if (resolved is null)
        {
            return Mistake(errors, problem);
        }
        using IGiftStore store = GiftStores.Open(resolved);
        SchemaUpgrade upgrade = store.Migrate(seed);
        // Three cases: a new store, one whose version rose (From 1, To 3 prints "brought from
        // schema 1 to 3"), and one already current. Created is tested first, since a new store
        // would otherwise be reported as an upgrade.
        output.WriteLine(upgrade.Created ? $"{store.Name}: created at schema {upgrade.To}."
            : upgrade.From < upgrade.To ? $"{store.Name}: brought from schema {upgrade.From} to {upgrade.To}."
            : $"{store.Name}: already at schema {upgrade.To}.");
        return 0;
    }

    /// <summary>What is wrong with the addresses to listen on, before anything is made: none, one that is no http URL, a port out of range.</summary>
    public static string? UrlsProblem(IReadOnlyList<string> urls)
    {
        if (urls.Count == 0)
        {
            return "needs at least one URL to listen on, such as http://127.0.0.1:5080";
        }
        foreach (string url in urls)
        {
            // The host may be "*" or "+" (every address), which is no URI host: a name stands in for the check.
            string checkable = url.Replace("://*", "://any", StringComparison.Ordinal).Replace("://+", "://any", StringComparison.Ordinal);
            if (!Uri.TryCreate(checkable, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https") || uri.AbsolutePath != "/" || uri.Query.Length > 0)
            {
                return $"needs URLs such as http://127.0.0.1:5080, not \"{url}\"";
            }
            if (!uri.IsDefaultPort && uri.Port is < 0 or > 65535)
            {
                return $"needs a port from 0 to 65535, not in \"{url}\"";
            }
        }
        return null;
    }

    /// <summary>
    /// Returns null with the reason in error at the first mistake. A repeated option replaces its
    /// earlier value, except "--trusted-proxy", which adds to a list.
    /// </summary>
    private static GiftServerOptions? ParseServerOptions(string[] args, out string error)
    {
        error = "";
        string? database = null;
        string? databaseFile = null;
        string? redis = null;
        string[] urls = [GiftServerOptions.DefaultUrl];
        var proxies = new List<IPNetwork>();
        bool seed = true;
        int perMinute = GiftServerOptions.DefaultRequestsPerWindow;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg == "--no-demo-codes")
            {
                seed = false;
                continue;
            }
            // Known names are checked before the value is asked for, so a mistyped last option is
            // called unknown rather than short of a value. An option added to the switch must be
            // listed here too, or it never gets there.
            if (arg is not ("--urls" or "--db" or "--db-file" or "--requests-per-minute" or "--redis" or "--trusted-proxy"))
            {
                error = $"Unknown option: {arg}";
                return null;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{arg} needs a value";
                return null;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--urls":
                    urls = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (UrlsProblem(urls) is { } wrong)
                    {
                        error = "--urls " + wrong;
                        return null;
                    }
                    break;
                case "--db":
                    database = value;
                    break;
                case "--db-file":
                    databaseFile = value;
                    break;
                case "--redis":
                    redis = value;
                    break;
                case "--trusted-proxy":
                    if (!TryParseNetwork(value, out IPNetwork network))
                    {
                        error = $"--trusted-proxy needs an address such as 10.0.0.5 or a network such as 10.0.0.0/24, not \"{value}\"";
                        return null;
                    }
                    proxies.Add(network);
                    break;
                // Only "--requests-per-minute" is left here, as the check above has turned away
                // every name without a case.
                default:
                    // NumberStyles.None takes digits alone, so "+20", " 20" and "1,000" are
                    // refused, and so is a number too large for an int. Zero parses but fails the
                    // lower bound.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out perMinute) || perMinute < 1)
                    {
                        error = $"--requests-per-minute needs a whole number of at least 1, not \"{value}\"";
                        return null;
                    }
                    break;
            }
        }
        string? store = Secrets.Database(database, databaseFile, DefaultDatabase, out error);
        // Redis is looked up only once the database is settled: both calls write to error, and a
        // second one would overwrite the reason the first gave.
        string? limiter = store is null ? null : Secrets.Redis(redis, out error);
        if (store is null || limiter is null)
        {
            return null;
        }
        return new GiftServerOptions
        {
            Database = store,
            Urls = urls,
            SeedDemoCodes = seed,
            RequestsPerWindow = perMinute,
            Redis = limiter,
            TrustedProxies = proxies,
        };
    }

    /// <summary>
    /// Reads a single address as a network of one, so the proxy list holds only networks. Text that
    /// is no address is tried as ADDRESS/BITS.
    /// </summary>
    private static bool TryParseNetwork(string text, out IPNetwork network)
    {
        if (IPAddress.TryParse(text, out IPAddress? address))
        {
            address = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
            // The prefix covers the whole address: 4 bytes give 32 bits, 16 bytes give 128.
            network = new IPNetwork(address, address.GetAddressBytes().Length * 8);
            return true;
        }
        return IPNetwork.TryParse(text, out network);
    }

    /// <summary>
    /// Writes the message before the usage text and returns the exit code 2, so a caller can return
    /// its result directly.
    /// </summary>
    private static int Mistake(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine();
        errors.WriteLine(Usage);
        return 2;
    }
}
