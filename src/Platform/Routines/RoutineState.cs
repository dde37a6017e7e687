/*
 * A Routine alternates between Running and Waiting until Done or Stopped ends it.
 */
namespace Platform.Routines;

public enum RoutineState
{
    Running,
    Waiting,
    Done,
    Stopped,
}
