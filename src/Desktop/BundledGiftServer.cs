using System.Diagnostics;
using Game.Gifts;
using Game.Saves;
using GiftServer;
using Platform.Diagnostics;
using Platform.Hosting;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Desktop;

/// <summary>
/// Gift codes work out of the box: unless the "webserviceUrl" setting names a server, the game runs
/// the gift server itself, on 127.0.0.1 at a free port, with its database in the data folder.
/// </summary>
public sealed class BundledGiftServer : IDisposable
{
    public const string DatabaseFile = "gifts.db";

    // Starting takes a moment; more than this means something is wrong, and the game goes on without.
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(15);

    private readonly GameHost _host;
    private readonly Task<RunningGiftServer>? _starting;
    private readonly long _began = Stopwatch.GetTimestamp();
    private RunningGiftServer? _server;
    private bool _published;

    private BundledGiftServer(GameHost host, Task<RunningGiftServer>? starting)
    {
        _host = host;
        _starting = starting;
    }

    /// <summary>Starts the server in the background (or takes the address from the setting); see <see cref="Publish"/>.</summary>
    public static BundledGiftServer Begin(GameHost host)
    {
        var configured = host.Settings.Get(SaveKeys.GiftServerUrl).Trim();
        if (configured.Length > 0)
        {
            host.ServiceUrls[SaveKeys.GiftServerUrl.Name] = configured;
            host.Log.Info("Gift server: " + configured);
            return new BundledGiftServer(host, null);
        }
        var log = host.Log;
        var options = new GiftServerOptions
        {
            Database = Path.Combine(host.DataFolder, DatabaseFile),
            Urls = ["http://127.0.0.1:0"],
            ReplaceDamagedDatabase = true,
            LogProvider = new LineLoggerProvider((level, text) => log.Post(Level(level), "Gift server: " + text)),
            // The game's signals end the game (QuitSignals), which stops the server on its way out.
            Embedded = true,
        };
        host.ServicesStarting.Add(SaveKeys.GiftServerUrl.Name);
        return new BundledGiftServer(host, Task.Run(() => RunningGiftServer.StartAsync(options)));
    }

    /// <summary>
    /// Every frame: once the server is up (or has had all the time it gets), gives the game its address, as
    /// <see cref="Publish"/> does. The first frames are not held up by the start; the phone is not open yet.
    /// </summary>
    public void PublishOnceStarted()
    {
        if (_starting is not null && !_published && (_starting.IsCompleted || Stopwatch.GetElapsedTime(_began) >= StartPatience))
        {
            Publish();
        }
    }

    /// <summary>Waits for the start and gives the game the server's address; a failure is logged and the phone's requests fail.</summary>
    public void Publish()
    {
        if (_starting is null || _published)
        {
            return;
        }
        _published = true;
        try
        {
            var left = StartPatience - Stopwatch.GetElapsedTime(_began);
            if (!_starting.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                _host.Log.Error($"The gift server did not start within {StartPatience.TotalSeconds} s; gift codes will not work");
                return;
            }
            _server = _starting.Result;
            _host.ServiceUrls[SaveKeys.GiftServerUrl.Name] = _server.RedeemUrl;
        }
        catch (AggregateException e)
        {
            _host.Log.Error("The gift server cannot start, gift codes will not work: " + e.GetBaseException().Message);
        }
        finally
        {
            _host.ServicesStarting.Remove(SaveKeys.GiftServerUrl.Name);
            _host.Log.WritePosted();
        }
    }

    /// <summary>A server still starting (a run of one frame) is waited for and stopped whole.</summary>
    public void Dispose()
    {
        Publish();
        _server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        _server = null;
        _host.Log.WritePosted();
    }

    private static LogLevel Level(MsLogLevel level) => level switch
    {
        >= MsLogLevel.Error => LogLevel.Error,
        MsLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };
}
