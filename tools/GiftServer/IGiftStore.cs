namespace GiftServer;

/// <summary>
/// Where the codes, their gifts and every redemption are kept. Each store enforces a code's limits
/// itself, so any number of servers over one store stay within them together.
/// </summary>
public interface IGiftStore : IDisposable
{
    /// <summary>What the log names the store by: a file, or a server and database without the password.</summary>
    string Name { get; }

    /// <summary>The schema version this server writes.</summary>
    int LatestVersion { get; }

    /// <summary>
    /// Creates the tables of a new store (then the demo codes when asked) or brings an older one up to
    /// date, one step at a time in one transaction. Codes added, redeemed or disabled before stay as they were.
    /// </summary>
    SchemaUpgrade Migrate(bool seedDemoCodes);

    /// <summary>
    /// Throws <see cref="InvalidDataException"/>, saying what is wrong, for a store that is damaged (a page
    /// that cannot be read) or whose tables are not of the shape this server writes.
    /// </summary>
    void CheckWhole();

    /// <summary>Adds a code; false when a code with the same text is already stored.</summary>
    bool AddCode(NewCode code);

    /// <summary>Adds a code with its state and redemptions, as another store exported it; false when a code with the same text is already stored.</summary>
    bool Import(StoredCode code);

    /// <summary>Refuses further redemptions of a code; false when there is no such code.</summary>
    bool DisableCode(string code);

    IReadOnlyList<CodeSummary> ListCodes();

    /// <summary>Every code with its state and redemptions, read in one snapshot.</summary>
    IReadOnlyList<StoredCode> Export();

    /// <summary>
    /// Redeems a code for a player within its limits; a redemption answered "done" is on disk before
    /// the answer comes.
    /// </summary>
    Task<RedeemResult> RedeemAsync(string code, string player, DateTimeOffset now, CancellationToken ct);

    /// <summary>
    /// As the one above, for an attempt the phone named <paramref name="request"/> (null for none): an attempt of
    /// this player that was redeemed before is answered <see cref="RedeemOutcome.Repeated"/> with the gifts again,
    /// whatever the code's limits say now, and nothing is written.
    /// </summary>
    Task<RedeemResult> RedeemAsync(string code, string player, string? request, DateTimeOffset now, CancellationToken ct);

    /// <summary>Throws when the store cannot be reached or read.</summary>
    Task PingAsync(CancellationToken ct);
}
