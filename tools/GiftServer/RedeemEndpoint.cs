using System.Net;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace GiftServer;

/// <summary>
/// The one request the game makes: a URL-encoded form whose only field, "email", holds the code as
/// typed. Anything else is refused before the database sees it.
/// </summary>
public static class RedeemEndpoint
{
    public const string Path = "/redeem";
    public const string Field = "email";

    /// <summary>The form holds one short field; bodies larger than this are refused whole (413).</summary>
    public const long MaxBodyBytes = 1024;

    private const string FormType = "application/x-www-form-urlencoded";

    private static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = 4,
        KeyLengthLimit = 32,
        ValueLengthLimit = 128,
        BufferBody = false,
    };

    public static async Task<IResult> HandleAsync(HttpContext context, IGiftStore store, ILoggerFactory logs)
    {
        ILogger logger = logs.CreateLogger("GiftServer.Redeem");
        string player = Player(context);
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out MediaTypeHeaderValue? type) ||
            !type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase))
        {
            return Refuse(logger, player, StatusCodes.Status415UnsupportedMediaType, "not a URL-encoded form");
        }
        IFormCollection form;
        try
        {
            form = await new FormFeature(context.Request, FormLimits).ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException)
        {
            return Refuse(logger, player, StatusCodes.Status400BadRequest, "the form is over its limits");
        }
        catch (BadHttpRequestException e)
        {
            return Refuse(logger, player, e.StatusCode, "unreadable body: " + e.Message);
        }
        if (form.Count != 1 || !form.TryGetValue(Field, out var values) || values.Count != 1)
        {
            return Refuse(logger, player, StatusCodes.Status400BadRequest, "the form must hold exactly one \"email\" field");
        }
        string code = values[0] ?? "";
        if (!GiftRules.IsWellFormedCode(code))
        {
            return Refuse(logger, player, StatusCodes.Status400BadRequest, $"not a code ({code.Length} characters)");
        }
        RedeemResult result = await store.RedeemAsync(code, player, TimeProvider.System.GetUtcNow(), context.RequestAborted);
        switch (result.Outcome)
        {
            case RedeemOutcome.Done:
                ServerLog.Redeemed(logger, result.CodeId, player, result.Gifts.Count);
                break;
            case RedeemOutcome.Unknown:
                ServerLog.UnknownCode(logger, code.Length, player);
                break;
            default:
                ServerLog.Refused(logger, result.CodeId, player, result.Outcome);
                break;
        }
        return Results.Text(GiftReply.Format(result), GiftReply.ContentType);
    }

    /// <summary>A player is told apart by the address the request comes from: the request names no one.</summary>
    public static string Player(HttpContext context)
    {
        IPAddress? address = context.Connection.RemoteIpAddress;
        if (address is null)
        {
            return "unknown";
        }
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }

    private static IResult Refuse(ILogger logger, string player, int status, string problem)
    {
        ServerLog.BadRequest(logger, player, problem);
        return Results.Text(problem + "\n", GiftReply.ContentType, statusCode: status);
    }
}
