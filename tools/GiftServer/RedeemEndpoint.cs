using System.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace GiftServer;

/// <summary>
/// The one request the game makes: a URL-encoded form whose field "email" holds the code as typed, and
/// optionally "request", the phone's id of this attempt (a retry of an attempt already redeemed is answered
/// with its gifts again). A client past its rate limit is refused first, and anything else malformed before
/// the store sees it.
/// </summary>
public sealed class RedeemEndpoint
{
    public const string Path = "/redeem";
    public const string Field = "email";
    public const string RequestField = "request";

    /// <summary>The form holds one short field; bodies larger than this are refused whole (413).</summary>
    public const long MaxBodyBytes = 1024;

    /// <summary>The phone gives up after 10 s; a redemption still not made after this long is let go and answered 503.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(8);

    private const string FormType = "application/x-www-form-urlencoded";

    /// <summary>
    /// Passing a limit makes the form reader throw InvalidDataException. Room for four values lets
    /// a form with two to four fields be read and then refused with the message about the single
    /// field; a fifth ends in "over its limits".
    /// </summary>
    private static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = 4,
        KeyLengthLimit = 32,
        ValueLengthLimit = 128,
        BufferBody = false,
    };

    private readonly IGiftStore _store;
    private readonly ClientAddress _clients;
    private readonly IClientLimit _limit;
    private readonly GiftMetrics _metrics;
    private readonly ILogger _log;

    public RedeemEndpoint(IGiftStore store, ClientAddress clients, IClientLimit limit, GiftMetrics metrics, ILogger log)
    {
        _store = store;
        _clients = clients;
        _limit = limit;
        _metrics = metrics;
        _log = log;
    }

    public async Task HandleAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        string player = _clients.Of(context);
        if (!await _limit.TryTakeAsync(player).ConfigureAwait(false))
        {
            ServerLog.RateLimited(_log, player);
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            _metrics.Answered("rate_limited", started);
            return;
        }
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out MediaTypeHeaderValue? type) ||
            !type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase))
        {
            await RefuseAsync(context, started, player, StatusCodes.Status415UnsupportedMediaType, "not a URL-encoded form").ConfigureAwait(false);
            return;
        }
        IFormCollection form;
        try
        {
            form = await new FormFeature(context.Request, FormLimits).ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (InvalidDataException)
        {
            await RefuseAsync(context, started, player, StatusCodes.Status400BadRequest, "the form is over its limits").ConfigureAwait(false);
            return;
        }
        catch (BadHttpRequestException e)
        {
            await RefuseAsync(context, started, player, e.StatusCode, "unreadable body: " + e.Message).ConfigureAwait(false);
            return;
        }
        catch (IOException e) when (!context.RequestAborted.IsCancellationRequested)
        {
            // A body the server cannot read as sent (a chunk size past any number, say): the client's fault, not ours.
            await RefuseAsync(context, started, player, StatusCodes.Status400BadRequest, "unreadable body: " + e.Message).ConfigureAwait(false);
            return;
        }
        bool hasRequest = form.TryGetValue(RequestField, out var requests);
        if (form.Count != (hasRequest ? 2 : 1) || !form.TryGetValue(Field, out var values) || values.Count != 1)
        {
            await RefuseAsync(context, started, player, StatusCodes.Status400BadRequest, "the form must hold exactly one \"email\" field, and at most one \"request\"").ConfigureAwait(false);
            return;
        }
        string code = values[0] ?? "";
        if (!GiftRules.IsWellFormedCode(code))
        {
            await RefuseAsync(context, started, player, StatusCodes.Status400BadRequest, $"not a code ({code.Length} characters)").ConfigureAwait(false);
            return;
        }
        string? request = null;
        if (hasRequest)
        {
            request = requests.Count == 1 ? requests[0] : null;
            if (!GiftRules.IsWellFormedRequest(request))
            {
                await RefuseAsync(context, started, player, StatusCodes.Status400BadRequest,
                    $"not a request id: 1 to {GiftRules.MaxRequestLength} of A-Z, a-z, 0-9, \"-\" and \"_\", once").ConfigureAwait(false);
                return;
            }
        }
        RedeemResult result;
        // Inside the phone's own time-out: a redemption not made by then is not made at all.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(Deadline);
        try
        {
            result = await _store.RedeemAsync(code, player, request, TimeProvider.System.GetUtcNow(), deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
        {
            _metrics.StoreError();
            ServerLog.TooSlow(_log, player, Deadline.TotalSeconds);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            _metrics.Answered("store_error", started);
            return;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException && !context.RequestAborted.IsCancellationRequested)
        {
            // Nothing was redeemed; the phone shows its error and its retry.
            _metrics.StoreError();
            ServerLog.StoreFailed(_log, player, e.Message);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            _metrics.Answered("store_error", started);
            return;
        }
        switch (result.Outcome)
        {
            case RedeemOutcome.Done:
                ServerLog.Redeemed(_log, result.CodeId, player, result.Gifts.Count);
                _metrics.Redeemed(result.CodeId);
                break;
            case RedeemOutcome.Repeated:
                ServerLog.Repeated(_log, result.CodeId, player, result.Gifts.Count);
                break;
            case RedeemOutcome.Unknown:
                ServerLog.UnknownCode(_log, code.Length, player);
                break;
            default:
                ServerLog.Refused(_log, result.CodeId, player, result.Outcome);
                break;
        }
        context.Response.ContentType = GiftReply.ContentType;
        await context.Response.WriteAsync(GiftReply.Format(result), context.RequestAborted).ConfigureAwait(false);
        _metrics.Answered(result.Outcome == RedeemOutcome.Repeated ? "repeated" : GiftReply.Status(result.Outcome), started);
    }

    private async Task RefuseAsync(HttpContext context, long started, string player, int status, string problem)
    {
        ServerLog.BadRequest(_log, player, problem);
        context.Response.StatusCode = status;
        context.Response.ContentType = GiftReply.ContentType;
        await context.Response.WriteAsync(problem + "\n", context.RequestAborted).ConfigureAwait(false);
        _metrics.Answered("bad_request", started);
    }
}
