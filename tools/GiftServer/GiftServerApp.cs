using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Logging.Console;

namespace GiftServer;

/// <summary>Builds the gift server: its database, its limits, its log and its one endpoint.</summary>
public static class GiftServerApp
{
    public static WebApplication Create(GiftServerOptions options)
    {
        IGiftStore store = GiftStores.Open(options.Database);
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
        });
        builder.Logging.ClearProviders();
        if (options.LogProvider is null)
        {
            builder.Logging.AddJsonConsole(json => json.JsonWriterOptions = new() { Indented = false });
        }
        else
        {
            builder.Logging.AddProvider(options.LogProvider);
        }
        // The framework's own request lines would repeat ours; its warnings and errors still come through.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Services.AddSingleton(_ => store);
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(RedeemEndpoint.Player(context), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.RequestsPerWindow,
                    Window = options.RateWindow,
                    QueueLimit = 0,
                }));
            limiter.OnRejected = (rejected, _) =>
            {
                ILogger logger = rejected.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("GiftServer.RateLimit");
                ServerLog.RateLimited(logger, RedeemEndpoint.Player(rejected.HttpContext));
                return ValueTask.CompletedTask;
            };
        });

        WebApplication app = builder.Build();
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GiftServer");
        SchemaUpgrade upgrade = store.Migrate(options.SeedDemoCodes);
        if (upgrade.Created)
        {
            ServerLog.DatabaseCreated(log, store.Name, options.SeedDemoCodes);
        }
        else if (upgrade.From < upgrade.To)
        {
            ServerLog.SchemaUpgraded(log, store.Name, upgrade.From, upgrade.To);
        }
        app.UseRateLimiter();
        app.MapPost(RedeemEndpoint.Path, RedeemEndpoint.HandleAsync);
        app.Lifetime.ApplicationStarted.Register(() => ServerLog.Listening(log, string.Join(" ", app.Urls), store.Name));
        return app;
    }
}
