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
/// the gift server itself, on 127.0.0.1 at a free port, with its database in the data folder. It is
/// started when the phone first needs it, so a game that never opens the phone never pays for it.
/// </summary>
public sealed class BundledGiftServer : IDisposable
{
    public const string DatabaseFile = "gifts.db";

    // Starting takes a moment; more than this means something is wrong, and the game goes on without.
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(15);

    private readonly GameHost _host;
    private readonly bool _waitWhenWanted;
    private Task<RunningGiftServer>? _starting;
    private long _began;
    private RunningGiftServer? _server;
    private bool _published;

    private BundledGiftServer(GameHost host, bool waitWhenWanted)
    {
        _host = host;
        _waitWhenWanted = waitWhenWanted;
    }

    private static string Name => SaveKeys.GiftServerUrl.Name;

    /// <summary>
    /// Takes the address from the setting, or readies the server to start when the game first wants it
    /// (<see cref="GameHost.WantService"/>). A scripted run waits for that start, so its clicks meet the same
    /// game on every machine; a player's game starts it in the background, see <see cref="PublishOnceStarted"/>.
    /// </summary>
    public static BundledGiftServer Begin(GameHost host, bool waitWhenWanted = false)
    {
        var server = new BundledGiftServer(host, waitWhenWanted);
        var configured = host.Settings.Get(SaveKeys.GiftServerUrl).Trim();
        if (configured.Length > 0)
        {
            host.ServiceUrls[Name] = configured;
            host.Log.Info("Gift server: " + configured);
            return server;
        }
        // Its address is still to come: a code dialled before it is up waits for it.
        host.ServicesStarting.Add(Name);
        host.ServiceStarters[Name] = server.Start;
        return server;
    }

    /// <summary>Whether the server has been asked to start.</summary>
    public bool Started => _starting is not null;

    private void Start()
    {
        var log = _host.Log;
        var options = new GiftServerOptions
        {
            Database = Path.Combine(_host.DataFolder, DatabaseFile),
            Urls = ["http://127.0.0.1:0"],
            ReplaceDamagedDatabase = true,
            LogProvider = new LineLoggerProvider((level, text) => log.Post(Level(level), "Gift server: " + text)),
            // The game's signals end the game (QuitSignals), which stops the server on its way out.
            Embedded = true,
        };
        _began = Stopwatch.GetTimestamp();
        _starting = Task.Run(() => RunningGiftServer.StartAsync(options));
        if (_waitWhenWanted)
        {
            Publish();
        }
    }

    /// <summary>
    /// Every frame: once a started server is up (or has had all the time it gets), gives the game its address,
    /// as <see cref="Publish"/> does. The frames are not held up by the start.
    /// </summary>
    public void PublishOnceStarted()
    {
        if (_starting is not null && !_published && (_starting.IsCompleted || Stopwatch.GetElapsedTime(_began) >= StartPatience))
        {
            Publish();
        }
    }

    /// <summary>Waits for a started server and gives the game its address; a failure is logged and the phone's requests fail.</summary>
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
            _host.ServiceUrls[Name] = _server.RedeemUrl;
        }
        catch (AggregateException e)
        {
            _host.Log.Error("The gift server cannot start, gift codes will not work: " + e.GetBaseException().Message);
        }
        finally
        {
            _host.ServicesStarting.Remove(Name);
            _host.Log.WritePosted();
        }
    }

    /// <summary>A server never wanted is never started; one still starting (a run of one frame) is waited for and stopped whole.</summary>
    public void Dispose()
    {
        _host.ServiceStarters.Remove(Name);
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
