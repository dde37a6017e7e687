using System.Globalization;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace GiftServer;

/// <summary>
/// How many connections the server holds and how long an idle one may stay. Past the open-file limit the
/// accept loop could not take even the connections it must close, and the server grew until it died; kept
/// well below that limit, a connection past the limit is taken and closed at once, and honest clients are
/// still answered.
/// </summary>
public static class ConnectionLimits
{
    /// <summary>The phone makes one request and goes: a connection idle this long is closed.</summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(10);

    /// <summary>A request's headers must have come within this long of its first byte.</summary>
    public static readonly TimeSpan HeadersWithin = TimeSpan.FromSeconds(10);

    public static void Apply(KestrelServerLimits limits)
    {
        limits.MaxConcurrentConnections = MaxConnections(OpenFileLimit(), OpenFiles());
        limits.MaxConcurrentUpgradedConnections = 0;
        limits.KeepAliveTimeout = KeepAlive;
        limits.RequestHeadersTimeout = HeadersWithin;
    }

    /// <summary>
    /// The connections this process may hold with so many files open at most, and so many open already (the
    /// runtime holds some two hundred once started): a quarter of what is left. The rest is for the database,
    /// the log, and the connections past the limit, each taken and then closed, of which a flood has many in
    /// hand at once: with half left, a flood on a busy machine still ran the files out and the server out of memory.
    /// </summary>
    public static long MaxConnections(long fileLimit, long openNow) => Math.Max(16, (fileLimit - openNow) / 4);

    /// <summary>The files this process has open now; 0 where that cannot be read.</summary>
    public static long OpenFiles()
    {
        try
        {
            return Directory.GetFileSystemEntries("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The process's open-file limit (the soft one, which the kernel enforces), from /proc; 1,024 where that cannot be read.</summary>
    public static long OpenFileLimit()
    {
        const long Usual = 1024;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    string[] fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : Usual;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or /proc not mounted.
        }
        return Usual;
    }
}
