/*
 * Tells kinds of wait apart; NextFrame, being zero, is the default.
 */
namespace Platform;

public enum WaitKind
{
    NextFrame,
    Seconds,
    UnscaledSeconds,
    Until,
    Routine,
}
