/*
 * Measures requests a second by starting each server as a child process, loading it with wrk and
 * printing Markdown rows as results come in. Run checks the tools, writes the wrk script and a
 * SQLite database into a temporary folder, then has Measure time one server at a time. With a
 * PostgreSQL database it goes on to MeasureInstances, which times several servers at once. The
 * codes and player addresses stored by Prepare must match those the Lua script sends, or the
 * servers would do other work than intended. Servers are killed and waited for before the folder
 * with their logs and database is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using GiftServer;

namespace Bench;

/// <summary>
/// Requests a second the gift server answers beside the minimal endpoint, on one core and on all but the
/// load generator's, each pinned with taskset and loaded by wrk on the cores left. The requests are what a
/// busy server mostly answers once a code is out: the code again from a player who has it, a code used up
/// and an unknown code, in turn, from 1,000 players behind a proxy the server trusts, their rate limit
/// lifted. With a PostgreSQL connection string, also one, two and four servers over it, each on a core of its own.
/// </summary>
public static partial class GiftServerThroughput
{
    public const string Argument = "--gift-server-throughput";

    // Formatted once for each thread, so the load generator spends its time sending.
    private const string Script = """
        local bodies = { "email=%2A55%23", "email=%2A9%23", "email=%2A404%23" }
        local requests = {}
        local i = 0
        function init(args)
          for n = 0, 2999 do
            local player = n % 1000
            local headers = {
              ["Content-Type"] = "application/x-www-form-urlencoded",
              ["X-Forwarded-For"] = "127.3." .. math.floor(player / 250) .. "." .. (1 + player % 250),
            }
            requests[n] = wrk.format("POST", "/redeem", headers, bodies[n % 3 + 1])
          end
        end
        function request()
          i = (i + 1) % 3000
          return requests[i]
        end
        """;

    /// <summary>
    /// Returns 0 when the tables are printed, 1 when a tool is missing and 2 for an unknown option.
    /// Options are read as name and value pairs, hence the step of two. Failures during a run come
    /// out as exceptions, after the clean-up in the finally blocks.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        int seconds = 10;
        string? postgres = null;
        for (int i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--db":
                    postgres = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; takes --seconds N and --db CONNECTION (PostgreSQL, its password in PGPASSWORD)");
                    return 2;
            }
        }
        foreach (string tool in new[] { "wrk", "taskset" })
        {
            if (!OnPath(tool))
            {
                Console.Error.WriteLine($"{tool} is needed (apt-get install wrk util-linux)");
                return 1;
            }
        }
        string folder = Directory.CreateTempSubdirectory("gift-throughput-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "mix.lua"), Script);
            string sqlite = Path.Combine(folder, "gifts.db");
            Prepare(sqlite);
            int cores = Environment.ProcessorCount;
            // A third of the cores, but at least two, generate load, taken from the top of the
            // range. With 12 cores, 4 are for wrk ("8-11") and the servers get "0-7"; with 8, wrk
            // gets "6-7" and the servers "0-5".
            int loadCores = Math.Max(2, cores / 3);
            string load = $"{cores - loadCores}-{cores - 1}";
            Console.WriteLine($"{cores} cores; wrk on {load}, {seconds} s a run, the best of two.");
            Console.WriteLine("| where | minimal endpoint | gift server | share | gift server, no line a request | its log's cost |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (var (name, serverCores, connections) in new[] { ("one core", "0", 64), ($"{cores - loadCores} cores", $"0-{cores - loadCores - 1}", 256) })
            {
                double minimal = 0, gift = 0, quiet = 0;
                // The three servers take turns within a round rather than running twice in a row,
                // so a slow spell on the machine is less likely to fall on one column alone.
                // Math.Max keeps the better round of each.
                for (int round = 0; round < 2; round++)
                {
                    minimal = Math.Max(minimal, Measure(folder, serverCores, load, loadCores, connections, seconds, url => MinimalEndpointStart(url)));
                    gift = Math.Max(gift, Measure(folder, serverCores, load, loadCores, connections, seconds, url => GiftServerStart(url, sqlite, quiet: false)));
                    quiet = Math.Max(quiet, Measure(folder, serverCores, load, loadCores, connections, seconds, url => GiftServerStart(url, sqlite, quiet: true)));
                }
                // With 45,000 requests a second logged and 50,000 quiet, the log's cost is 1 -
                // 45,000 / 50,000, or 10 percent. Noise between runs can make it negative.
                Console.WriteLine($"| {name} | {minimal:N0} | {gift:N0} | {gift / minimal:0.00} | {quiet:N0} | {1 - gift / quiet:P0} |");
            }
            if (postgres is not null)
            {
                // This writes to the database given with --db: it migrates the schema and imports
                // the two codes.
                Prepare(postgres);
                Console.WriteLine();
                Console.WriteLine("| servers over PostgreSQL, a core each | requests a second |");
                Console.WriteLine("|---|---|");
                foreach (int instances in new[] { 1, 2, 4 })
                {
                    Console.WriteLine($"| {instances} | {MeasureInstances(folder, instances, load, loadCores, seconds, postgres):N0} |");
                }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The codes the requests name: *55# already redeemed by each player, *9# used up; *404# is unknown.</summary>
    private static void Prepare(string database)
    {
        using IGiftStore store = GiftStores.Open(database);
        // The schema has to exist before the imports. Demo codes are not seeded because the one
        // needed is imported below with its redemptions.
        store.Migrate(seedDemoCodes: false);
        var now = DateTimeOffset.UtcNow;
        // The same arithmetic as in the Lua script: player 250 ends in .1.1 and player 999 in
        // .3.250. Change both together, or the first code would no longer count as already
        // redeemed.
        var players = Enumerable.Range(0, 1000).Select(p => new StoredRedemption($"127.3.{p / 250}.{1 + p % 250}", now)).ToList();
        store.Import(new StoredCode(DemoCodes.All[0], Disabled: false, players));
        // One redemption allowed and one stored, so the code is used up for the other players.
        store.Import(new StoredCode(new NewCode("*9#", [new Gift(-1, 5, "")], MaxRedemptions: 1), Disabled: false, [players[0]]));
    }

    private static double Measure(string folder, string serverCores, string load, int loadCores, int connections, int seconds, Func<string, ProcessStartInfo> server)
    {
        string url = $"http://127.0.0.1:{FreePort()}";
        using Process process = Start(Pinned(server(url), serverCores, Path.Combine(folder, "server.log")));
        try
        {
            WaitUntilAnswering(url);
            // A three-second warm-up whose figure is dropped, so that JIT compilation and first
            // connections weigh less on the timed run.
            Wrk(folder, load, loadCores, connections, 3, url);
            return Wrk(folder, load, loadCores, connections, seconds, url);
        }
        finally
        {
            // Kill reaches the server itself, since the shell and taskset were each replaced by
            // exec. Waiting for the exit frees the cores and the database file for the next run.
            process.Kill();
            process.WaitForExit();
        }
    }

    private static double MeasureInstances(string folder, int instances, string load, int loadCores, int seconds, string postgres)
    {
        var servers = new List<(Process Process, string Url)>();
        try
        {
            for (int i = 0; i < instances; i++)
            {
                string url = $"http://127.0.0.1:{FreePort()}";
                servers.Add((Start(Pinned(GiftServerStart(url, postgres, quiet: false), i.ToString(CultureInfo.InvariantCulture), Path.Combine(folder, $"server{i}.log"))), url));
            }
            foreach (var (_, url) in servers)
            {
                WaitUntilAnswering(url);
                Wrk(folder, load, loadCores, 64, 3, url);
            }
            // ToArray starts all the tasks before the first Result is read; a lazy query would run
            // them one after another. The load threads are shared out: 4 load cores give one
            // server 4 threads, two servers 2 each and four servers 1 each. Every server keeps 64
            // connections, so the total grows with their number.
            var runs = servers.Select(s => Task.Run(() => Wrk(folder, load, Math.Max(1, loadCores / instances), 64, seconds, s.Url))).ToArray();
            return runs.Sum(r => r.Result);
        }
        finally
        {
            // The list holds just the servers started so far, so this also cleans up when a later
            // start or a warm-up throws.
            foreach (var (process, _) in servers)
            {
                process.Kill();
                process.WaitForExit();
                process.Dispose();
            }
        }
    }

    /// <summary>
    /// Runs this same assembly again in a process of its own, so both servers are launched and
    /// pinned alike.
    /// </summary>
    private static ProcessStartInfo MinimalEndpointStart(string url) =>
        new("dotnet", [typeof(GiftServerThroughput).Assembly.Location, MinimalEndpoint.Argument, url]);

    private static ProcessStartInfo GiftServerStart(string url, string database, bool quiet)
    {
        // wrk connects from the loopback address, so that is the proxy to trust for
        // X-Forwarded-For to name the player. The limit must be huge: at 100,000 requests a
        // second, each of 1,000 players sends 6,000 a minute.
        var start = new ProcessStartInfo("dotnet", [typeof(GiftServerApp).Assembly.Location, "--urls", url, "--db", database, "--requests-per-minute", "1000000000", "--trusted-proxy", "127.0.0.1"]);
        if (quiet)
        {
            // Double underscores stand for the colons of a .NET configuration key, so this sets
            // the log level of one category.
            start.Environment["Logging__LogLevel__GiftServer.Redeem"] = "Warning";
        }
        return start;
    }

    /// <summary>Pinned to the cores, its output into a file, as a server's log goes to one.</summary>
    private static ProcessStartInfo Pinned(ProcessStartInfo start, string cores, string log)
    {
        // "server" becomes $0 and the log path $1; after the shift, "$@" is the taskset command
        // with its arguments intact, so a connection string with spaces or semicolons needs no
        // quoting. exec keeps the process id, which the later Kill relies on.
        var pinned = new ProcessStartInfo("sh", ["-c", "log=$1; shift; exec \"$@\" >>\"$log\" 2>&1", "server", log, "taskset", "-c", cores, start.FileName, .. start.ArgumentList])
        {
            UseShellExecute = false,
        };
        // A new ProcessStartInfo begins with this process's environment, so variables set on the
        // given one have to be copied over.
        foreach (var (name, value) in start.Environment)
        {
            pinned.Environment[name] = value;
        }
        return pinned;
    }

    private static Process Start(ProcessStartInfo start) => Process.Start(start)!;

    private static double Wrk(string folder, string cores, int threads, int connections, int seconds, string url)
    {
        // wrk refuses fewer connections than threads, hence the Math.Max.
        var start = new ProcessStartInfo("taskset", ["-c", cores, "wrk", $"-t{threads}", $"-c{Math.Max(connections, threads)}", $"-d{seconds}s", "-s", Path.Combine(folder, "mix.lua"), url + "/redeem"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using Process wrk = Process.Start(start)!;
        // Read to the end before waiting: wrk could block on a full pipe if the order were
        // reversed.
        string report = wrk.StandardOutput.ReadToEnd();
        wrk.WaitForExit();
        // wrk prints these lines only when there were such errors. A fast stream of failures must
        // not pass for throughput, so one is enough to abandon the measurement.
        if (report.Contains("Non-2xx", StringComparison.Ordinal) || report.Contains("Socket errors", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("wrk saw errors: " + report);
        }
        return double.Parse(RequestsPerSecond().Match(report).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An answer with any status ends the wait, as PostAsync does not throw for error codes. A
    /// refused connection is retried every 100 ms; after 30 seconds the filter no longer matches
    /// and the exception reaches the caller.
    /// </summary>
    private static void WaitUntilAnswering(string url)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // The unknown code is used so that probing leaves the stored redemptions as
                // prepared.
                using var form = new FormUrlEncodedContent([new("email", "*404#")]);
                client.PostAsync(url + "/redeem", form).GetAwaiter().GetResult().Dispose();
                return;
            }
            catch (HttpRequestException) when (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener closes on return, so that the server
    /// can bind the port.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, tool)));

    /// <summary>
    /// Group 1 is the figure alone: "Requests/sec:  48210.55" gives 48210.55.
    /// </summary>
    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsPerSecond();
}
