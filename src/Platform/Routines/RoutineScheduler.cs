using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Routines;

/// <summary>
/// The routines of one host: each runs its first stretch when it is started, then resumes once a frame,
/// after the updates, when its wait is over; it stops with the object it runs on.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Routine> _waiting = [];

    internal RoutineScheduler(GameHost host)
    {
        _host = host;
    }

    public Routine Start(SceneObject owner, IEnumerator<Wait> steps)
    {
        if (!owner.Exists() || !owner.activeInHierarchy)
        {
            _host.Log.Warning($"Routine not started: '{owner.name}' is inactive");
            steps.Dispose();
            return new Routine(owner, null);
        }
        var routine = new Routine(owner, steps);
        owner.Routines.RemoveAll(static r => r.IsFinished);
        owner.Routines.Add(routine);
        Advance(routine);
        if (!routine.IsFinished)
        {
            _waiting.Add(routine);
        }
        return routine;
    }

    /// <summary>One pass: those started during it wait for the next frame.</summary>
    public void ResumeReady()
    {
        var time = _host.Time;
        var count = _waiting.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _waiting[i];
            if (r.State == RoutineState.Waiting && r.IsReady(time))
            {
                Advance(r);
            }
        }
        _waiting.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>The object was deactivated or destroyed: its routines end for good.</summary>
    public static void StopAll(SceneObject owner)
    {
        foreach (var r in owner.Routines)
        {
            r.Stop();
        }
        owner.Routines.Clear();
    }

    private void Advance(Routine routine)
    {
        try
        {
            routine.Advance(_host.Time);
        }
        catch (Exception e) when (!_host.RethrowsExceptions)
        {
            _host.ReportException(e, $"Routine on '{routine.Host.name}'");
        }
    }
}
