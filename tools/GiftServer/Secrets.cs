using Npgsql;

namespace GiftServer;

/// <summary>
/// Where the database and Redis settings come from, and the rule that keeps their passwords off the
/// command line (every user of the machine can read it): the command line names the server, the
/// environment or a file may hold the whole setting, PostgreSQL's own PGPASSWORD or .pgpass the password.
/// </summary>
public static class Secrets
{
    public const string DatabaseVariable = "GIFTSERVER_DB";
    public const string RedisVariable = "GIFTSERVER_REDIS";

    /// <summary>The store named by "--db" or "--db-file", else by GIFTSERVER_DB, else the default file; null with a problem.</summary>
    public static string? Database(string? fromCommandLine, string? file, string defaultDatabase, out string problem)
    {
        problem = "";
        if (fromCommandLine is not null && file is not null)
        {
            problem = "--db and --db-file name the database twice; give one";
            return null;
        }
        if (fromCommandLine is not null)
        {
            if (PostgresGiftStore.IsConnectionString(fromCommandLine) && !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(fromCommandLine).Password))
            {
                problem = $"--db holds a password, which any user of this machine can read on the command line: put the connection string in {DatabaseVariable} or a file named by --db-file, or the password in PGPASSWORD or a .pgpass file";
                return null;
            }
            return fromCommandLine;
        }
        if (file is not null)
        {
            try
            {
                return File.ReadAllText(file).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"--db-file {file} cannot be read: {e.Message}";
                return null;
            }
        }
        string? variable = Environment.GetEnvironmentVariable(DatabaseVariable);
        return string.IsNullOrWhiteSpace(variable) ? defaultDatabase : variable.Trim();
    }

    /// <summary>The Redis configuration named by "--redis", else by GIFTSERVER_REDIS, else none; null with a problem.</summary>
    public static string? Redis(string? fromCommandLine, out string problem)
    {
        problem = "";
        if (fromCommandLine is not null)
        {
            if (fromCommandLine.Contains("password=", StringComparison.OrdinalIgnoreCase))
            {
                problem = $"--redis holds a password, which any user of this machine can read on the command line: put the whole setting in {RedisVariable}";
                return null;
            }
            return fromCommandLine;
        }
        string? variable = Environment.GetEnvironmentVariable(RedisVariable);
        return string.IsNullOrWhiteSpace(variable) ? "" : variable.Trim();
    }
}
