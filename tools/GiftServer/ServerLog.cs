/*
 * Declares the server's log events as partial methods whose bodies the
 * Microsoft.Extensions.Logging source generator writes from the attributes. Each attribute gives
 * an event id, a level and a message template; placeholders are matched to parameters by name,
 * ignoring case, so the two must be renamed together. The class keeps no state: the caller passes
 * the logger, and the calls need no order among themselves. The ids are distinct, and a new event
 * needs an unused one.
 */
using Microsoft.Extensions.Logging;

namespace GiftServer;

/// <summary>
/// The server's log lines, each with named fields. Codes are secrets a player types: the log names a
/// stored code by its number and an unknown one only by its length.
/// </summary>
public static partial class ServerLog
{
    [LoggerMessage(1, LogLevel.Information, "Gift server listening on {Urls}, database {Database}, {Limit} requests a client each {Window} s, counted in {LimitKeptIn}")]
    public static partial void Listening(ILogger logger, string urls, string database, int limit, double window, string limitKeptIn);

    [LoggerMessage(2, LogLevel.Information, "Code {CodeId} redeemed by {Player}: {GiftCount} gifts")]
    public static partial void Redeemed(ILogger logger, long codeId, string player, int giftCount);

    /// <summary>
    /// The outcome is written by its enum name, such as UsedUp or PlayerLimit, so renaming a member
    /// changes the logged text.
    /// </summary>
    [LoggerMessage(3, LogLevel.Information, "Code {CodeId} refused to {Player}: {Outcome}")]
    public static partial void Refused(ILogger logger, long codeId, string player, RedeemOutcome outcome);

    /// <summary>
    /// The store answers an unknown code with id 0, having no row for it, so there is no number to
    /// log.
    /// </summary>
    [LoggerMessage(4, LogLevel.Information, "Unknown code of {Length} characters from {Player}")]
    public static partial void UnknownCode(ILogger logger, int length, string player);

    [LoggerMessage(5, LogLevel.Warning, "Bad request from {Player}: {Problem}")]
    public static partial void BadRequest(ILogger logger, string player, string problem);

    [LoggerMessage(6, LogLevel.Warning, "Rate limit reached by {Player}")]
    public static partial void RateLimited(ILogger logger, string player);

    [LoggerMessage(7, LogLevel.Information, "Database {Database} created, demo codes: {Seeded}")]
    public static partial void DatabaseCreated(ILogger logger, string database, bool seeded);

    /// <summary>
    /// Migration step i brings version i to i + 1: from 2 to 4 means steps 2 and 3 ran, in one
    /// transaction.
    /// </summary>
    [LoggerMessage(8, LogLevel.Information, "Database {Database} brought from schema {From} to {To}")]
    public static partial void SchemaUpgraded(ILogger logger, string database, int from, int to);

    [LoggerMessage(9, LogLevel.Warning, "{Redis} cannot be reached, so this server keeps the rate limit by itself until it can: {Problem}")]
    public static partial void RedisUnreachable(ILogger logger, string redis, string problem);

    [LoggerMessage(10, LogLevel.Information, "{Redis} reached again: the rate limit is shared again")]
    public static partial void RedisBack(ILogger logger, string redis);

    /// <summary>
    /// Redemptions are written in batches and a failed write fails each request in its batch, so
    /// one database error can reach many players.
    /// </summary>
    [LoggerMessage(11, LogLevel.Error, "The store failed a request from {Player}, answered 503: {Problem}")]
    public static partial void StoreFailed(ILogger logger, string player, string problem);

    [LoggerMessage(12, LogLevel.Warning, "Not ready: {Problem}")]
    public static partial void NotReady(ILogger logger, string problem);

    [LoggerMessage(13, LogLevel.Warning, "A redemption for {Player} took longer than {Seconds} s and was not made, answered 503")]
    public static partial void TooSlow(ILogger logger, string player, double seconds);

    [LoggerMessage(14, LogLevel.Warning, "Database {Database} is damaged ({Problem}); it was moved to {MovedTo} and a new one made")]
    public static partial void DatabaseReplaced(ILogger logger, string database, string problem, string movedTo);

    /// <summary>
    /// A repeat is known by its code, player and request id together; it records no new redemption
    /// and leaves the code's count unchanged.
    /// </summary>
    [LoggerMessage(15, LogLevel.Information, "Code {CodeId} asked again by {Player} for an attempt redeemed before: its {GiftCount} gifts sent again")]
    public static partial void Repeated(ILogger logger, long codeId, string player, int giftCount);
}
