namespace Platform.Numbers;

/// <summary>A clock that only moves when told to. Its local and universal times are set apart, so a test can change the local offset.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime now, DateTime? utcNow = null)
    {
        Now = now;
        UtcNow = utcNow ?? DateTime.SpecifyKind(now, DateTimeKind.Utc);
    }

    public DateTime Now { get; set; }

    public DateTime UtcNow { get; set; }

    /// <summary>Both times move on together.</summary>
    public void Advance(TimeSpan span)
    {
        Now += span;
        UtcNow += span;
    }
}
