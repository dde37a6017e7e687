namespace GiftServer;

/// <summary>Builds the gift server: its store, its rate limit, its log, its endpoint and the operator's.</summary>
public static class GiftServerApp
{
    public static WebApplication Create(GiftServerOptions options)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = RedeemEndpoint.MaxBodyBytes;
            ConnectionLimits.Apply(kestrel.Limits);
        });
        if (options.Embedded)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        builder.Logging.ClearProviders();
        if (options.LogProvider is null)
        {
            // Made by the container, so it is let go with it, and writes its last lines then.
            builder.Services.AddSingleton<ILoggerProvider>(_ => new JsonLineLoggerProvider(Console.OpenStandardOutput()));
        }
        else
        {
            builder.Logging.AddProvider(options.LogProvider);
        }
        // The framework's own request lines would repeat ours; its warnings and errors still come through.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A line for each connection refused past the limit would let a flood fill the log as well.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        var metrics = new GiftMetrics();
        builder.Services.AddSingleton(metrics);
        IGiftStore store = GiftStores.Open(options.Database);
        // Made by the container, so it is let go with it.
        builder.Services.AddSingleton(_ => store);

        WebApplication app = builder.Build();
        ILoggerFactory logs = app.Services.GetRequiredService<ILoggerFactory>();
        ILogger log = logs.CreateLogger("GiftServer");
        SchemaUpgrade upgrade;
        try
        {
            upgrade = OpenWhole(store, options.SeedDemoCodes);
        }
        catch (InvalidDataException damaged) when (options.ReplaceDamagedDatabase && store is SqliteGiftStore)
        {
            string movedTo = SqliteGiftStore.SetAside(store.Name);
            ServerLog.DatabaseReplaced(log, store.Name, damaged.Message, movedTo);
            upgrade = OpenWhole(store, options.SeedDemoCodes);
        }
        if (upgrade.Created)
        {
            ServerLog.DatabaseCreated(log, store.Name, options.SeedDemoCodes);
        }
        else if (upgrade.From < upgrade.To)
        {
            ServerLog.SchemaUpgraded(log, store.Name, upgrade.From, upgrade.To);
        }
        (IClientLimit limit, string limitKeptIn) = options.Redis.Length == 0
            ? (new MemoryClientLimit(options.RequestsPerWindow, options.RateWindow), "this process")
            : Redis(options, metrics, logs.CreateLogger("GiftServer.RateLimit"));
        app.Lifetime.ApplicationStopped.Register(limit.Dispose);
        var redeem = new RedeemEndpoint(store, new ClientAddress(options.TrustedProxies), limit, metrics, logs.CreateLogger("GiftServer.Redeem"));
        app.MapPost(RedeemEndpoint.Path, redeem.HandleAsync);
        OperatorEndpoints.Map(app, store, limit, metrics, log);
        app.Lifetime.ApplicationStarted.Register(() =>
            ServerLog.Listening(log, string.Join(" ", app.Urls), store.Name, options.RequestsPerWindow, options.RateWindow.TotalSeconds, limitKeptIn));
        return app;
    }

    /// <summary>The store brought up to date and checked whole; <see cref="InvalidDataException"/> for one that is damaged.</summary>
    private static SchemaUpgrade OpenWhole(IGiftStore store, bool seed)
    {
        SchemaUpgrade upgrade;
        try
        {
            upgrade = store.Migrate(seed);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode is 1 or 11 or 26)
        {
            // SQLITE_ERROR (tables there of another shape), SQLITE_CORRUPT, SQLITE_NOTADB.
            throw new InvalidDataException($"{store.Name} is damaged: {e.Message}", e);
        }
        store.CheckWhole();
        return upgrade;
    }

    private static (IClientLimit, string) Redis(GiftServerOptions options, GiftMetrics metrics, ILogger log)
    {
        RedisClientLimit redis = RedisClientLimit.Connect(options.Redis, options.RequestsPerWindow, options.RateWindow, metrics, log);
        return (redis, redis.Name);
    }
}
