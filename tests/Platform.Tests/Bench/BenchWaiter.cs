using Platform.Routines;
using Platform.Scenes;

namespace Bench;

/// <summary>Runs one routine for the whole run: a timed loop, or a loop on a condition held in a cached delegate.</summary>
public sealed class BenchWaiter : Component
{
    public bool timed;
    public float interval = 0.5f;

    private Func<bool> _due = null!;
    private long _dueFrame;

    public int Resumes { get; private set; }

    protected override void Awake() => _due = () => Host.Time.frameCount >= _dueFrame;

    protected override void Start() => StartRoutine(timed ? Timed() : Conditional());

    private IEnumerator<Wait> Timed()
    {
        while (true)
        {
            yield return Wait.ForSeconds(interval);
            Resumes++;
        }
    }

    private IEnumerator<Wait> Conditional()
    {
        while (true)
        {
            _dueFrame = Host.Time.frameCount + (long)(interval * 30);
            yield return Wait.Until(_due);
            Resumes++;
        }
    }
}
