/*
 * Names four stages; code inside Platform.Routines binds to that namespace's own RoutineState.
 */
namespace Platform;

public enum RoutineState
{
    Running,
    Waiting,
    Done,
    Stopped,
}
