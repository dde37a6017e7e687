namespace GiftServer;

/// <summary>A redemption waiting for the next transaction of the store, and the answer it gets once that is committed.</summary>
public sealed record PendingRedemption(string Code, string Player, DateTimeOffset Now)
{
    public TaskCompletionSource<RedeemResult> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
