using System.Security.Cryptography;
using Npgsql;

namespace GiftServer.Tests.Servers;

/// <summary>
/// A throwaway PostgreSQL cluster of the machine's own binaries, made with initdb in a temporary folder and
/// started with pg_ctl on a free loopback port, once for the whole run; each test takes a database of its own.
/// PostgreSQL will not run as root, so under root the cluster belongs to "nobody".
/// </summary>
public sealed class PostgresCluster
{
    public const string User = "gifts";

    private const string ServiceUser = "nobody";

    private static readonly Lazy<Task<(PostgresCluster? Cluster, string? Unavailable)>> Started = new(StartAsync);

    private readonly bool _asServiceUser;
    private int _databases;

    private PostgresCluster(bool asServiceUser, int port, string password)
    {
        _asServiceUser = asServiceUser;
        Port = port;
        Password = password;
    }

    public int Port { get; }

    /// <summary>The password of <see cref="User"/>: made anew for each run, given to servers through PGPASSWORD.</summary>
    public string Password { get; }

    /// <summary>The cluster, or the test skipped (failed under CI) with the reason it cannot be had.</summary>
    public static async Task<PostgresCluster> GetAsync()
    {
        var (cluster, unavailable) = await Started.Value;
        MachineServers.RequireOrSkip(unavailable);
        return cluster!;
    }

    /// <summary>A new, empty database; its connection string holds no password.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        string name = $"gifts_test_{Interlocked.Increment(ref _databases)}";
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres", withPassword: true)))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }
        return ConnectionString(name, withPassword: false);
    }

    /// <summary>A connection string for code in this process, where a password is no command line's.</summary>
    public string WithPassword(string connectionString) =>
        new NpgsqlConnectionStringBuilder(connectionString) { Password = Password }.ToString();

    public string ConnectionString(string database, bool withPassword)
    {
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = Port,
            Database = database,
            Username = User,
            MaxPoolSize = 40,
        };
        if (withPassword)
        {
            builder.Password = Password;
        }
        return builder.ToString();
    }

    private static async Task<(PostgresCluster?, string?)> StartAsync()
    {
        string[] folders = Directory.Exists("/usr/lib/postgresql")
            ? [.. Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(v => int.TryParse(Path.GetFileName(v), out int n) ? n : 0).Select(v => Path.Combine(v, "bin"))]
            : [];
        string? initdb = MachineServers.Find("initdb", folders);
        string? pgCtl = MachineServers.Find("pg_ctl", folders);
        if (initdb is null || pgCtl is null)
        {
            return (null, "PostgreSQL tests skipped: no initdb and pg_ctl on the PATH nor under /usr/lib/postgresql (apt-get install postgresql)");
        }
        bool asServiceUser = Environment.IsPrivilegedProcess;
        if (asServiceUser && MachineServers.Find("runuser", "/usr/sbin", "/sbin") is null)
        {
            return (null, "PostgreSQL tests skipped: running as root, and no runuser to start PostgreSQL as " + ServiceUser);
        }
        string folder = Directory.CreateTempSubdirectory("gift-postgres-").FullName;
        // The cluster's own user makes its data folder inside this one.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        }
        string data = Path.Combine(folder, "data");
        string passwordFile = Path.Combine(folder, "password");
        string password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        await File.WriteAllTextAsync(passwordFile, password);
        int port = MachineServers.FreePort();
        var cluster = new PostgresCluster(asServiceUser, port, password);
        try
        {
            await cluster.RunAsync(initdb, ["-D", data, "-U", User, "--pwfile=" + passwordFile, "--auth=scram-sha-256", "-E", "UTF8", "--no-sync", "--no-instructions"]);
            File.Delete(passwordFile);
            await cluster.RunAsync(pgCtl, ["start", "-D", data, "-l", Path.Combine(folder, "postgres.log"), "-w", "-t", "60",
                "-o", $"-c port={port} -c listen_addresses=127.0.0.1 -c unix_socket_directories='' -c max_connections=300"]);
        }
        catch (InvalidOperationException e)
        {
            return (null, "PostgreSQL tests skipped: the cluster did not start: " + e.Message);
        }
        string[] stop = [pgCtl, "stop", "-D", data, "-m", "immediate", "-w", "-t", "20"];
        MachineServers.CleanUpAfterTheRun(asServiceUser ? ["runuser", "-u", ServiceUser, "--", .. stop] : stop, folder);
        return (cluster, null);
    }

    private Task RunAsync(string program, string[] args) =>
        _asServiceUser
            ? MachineServers.RunAsync("runuser", ["-u", ServiceUser, "--", program, .. args], TimeSpan.FromSeconds(90))
            : MachineServers.RunAsync(program, args, TimeSpan.FromSeconds(90));
}
