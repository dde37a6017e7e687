namespace Platform.Numbers;

/// <summary>The date and time, local and universal, injected so tests can move it.</summary>
public interface IClock
{
    DateTime Now { get; }

    /// <summary>The same moment as <see cref="Now"/> in universal time, which no daylight-saving change moves.</summary>
    DateTime UtcNow { get; }
}
