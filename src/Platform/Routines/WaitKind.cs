/*
 * Selects the test Routine.IsReady applies; NextFrame must stay zero because Wait.NextFrame is
 * default.
 */
namespace Platform.Routines;

public enum WaitKind
{
    NextFrame,
    Seconds,
    UnscaledSeconds,
    Until,
    Routine,
}
