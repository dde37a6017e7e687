/*
 * Reads the machine's clock afresh on each access, so successive reads can differ.
 */
namespace Platform.Numbers;

/// <summary>The computer's clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}
