using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Bench;

/// <summary>
/// The yardstick of the gift server's throughput: the least an ASP.NET Core endpoint does, a POST to
/// /redeem answered with a line of text, on the same host, measured beside it in the same run.
/// </summary>
public static class MinimalEndpoint
{
    public const string Argument = "--minimal-endpoint";

    public static void Run(string url)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder();
        builder.WebHost.UseUrls(url);
        builder.Logging.ClearProviders();
        WebApplication app = builder.Build();
        app.MapPost("/redeem", () => Results.Text("unknown\n"));
        app.Run();
    }
}
