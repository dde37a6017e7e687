namespace Autoplay;

public enum AutoplayOutcome
{
    /// <summary>Still playing.</summary>
    Playing,

    /// <summary>The story was played to its end and the menu is back.</summary>
    Finished,

    /// <summary>Nothing moved on for too long; the log says where and why.</summary>
    Stuck,
}
