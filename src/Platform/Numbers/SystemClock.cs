namespace Platform.Numbers;

/// <summary>The computer's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
