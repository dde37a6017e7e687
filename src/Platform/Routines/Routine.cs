using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Routines;

/// <summary>
/// A resumable procedure hosted by a scene object. It stops for good when its host is
/// deactivated or destroyed, or through <see cref="Stop"/>.
/// </summary>
public sealed class Routine
{
    private IEnumerator<Wait>? _steps;
    private Wait _wait;
    private double _resumeAt;
    private long _waitFrame;

    internal Routine(SceneObject host, IEnumerator<Wait>? steps)
    {
        Host = host;
        _steps = steps;
        State = steps is null ? RoutineState.Stopped : RoutineState.Running;
    }

    public SceneObject Host { get; }
    public RoutineState State { get; private set; }
    public bool IsFinished => State is RoutineState.Done or RoutineState.Stopped;

    /// <summary>Harmless when already finished or stopped.</summary>
    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }
        var insideItsStretch = State == RoutineState.Running;
        State = RoutineState.Stopped;
        // Stopped from inside its own stretch: the iterator is disposed once the stretch reaches its wait.
        if (!insideItsStretch)
        {
            DisposeSteps();
        }
    }

    /// <summary>Runs one stretch, up to the next wait or the end.</summary>
    internal void Advance(GameTime time)
    {
        if (_steps is null || IsFinished)
        {
            return;
        }
        State = RoutineState.Running;
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch
        {
            State = RoutineState.Stopped;
            DisposeSteps();
            throw;
        }
        // The stretch may have stopped this very routine (or destroyed its host).
        if (State != RoutineState.Running)
        {
            DisposeSteps();
            return;
        }
        if (!more)
        {
            State = RoutineState.Done;
            DisposeSteps();
            return;
        }
        _wait = _steps.Current;
        _waitFrame = time.frameCount;
        _resumeAt = _wait.Kind switch
        {
            WaitKind.Seconds => time.TimePrecise + _wait.Seconds,
            WaitKind.UnscaledSeconds => time.UnscaledTimePrecise + _wait.Seconds,
            _ => 0,
        };
        State = RoutineState.Waiting;
    }

    /// <summary>Every wait lasts at least until the next frame's routine pass.</summary>
    internal bool IsReady(GameTime time) => time.frameCount > _waitFrame && _wait.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.Seconds => time.TimePrecise >= _resumeAt,
        WaitKind.UnscaledSeconds => time.UnscaledTimePrecise >= _resumeAt,
        WaitKind.Until => _wait.Condition!(),
        WaitKind.Routine => _wait.Other is null || _wait.Other.IsFinished,
        _ => true,
    };

    private void DisposeSteps()
    {
        var steps = _steps;
        _steps = null;
        _wait = default;
        steps?.Dispose();
    }
}
