using Game.Story;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// What a character wears on which steps (Teymoor's scarf from the day he is given it, Amir's stitches the first
/// week): every look of it puts the thing on as such a step begins, and takes it off after, also on a resumed game.
/// </summary>
public sealed class StepWear : Component
{
    public List<WornSpan> spans = [];

    private Action<int, ProgressStepData>? _onStep;
    private ProgressManager? _progress;

    protected override void Start()
    {
        _progress = ProgressManager.Instance;
        if (!_progress.Exists())
        {
            return;
        }
        _onStep = (step, _) => Dress(step);
        _progress.OnStepChanged += _onStep;
        Dress(_progress.CurrentStepID);
    }

    protected override void OnDestroy()
    {
        if (_progress is not null && _onStep is not null)
        {
            _progress.OnStepChanged -= _onStep;
        }
    }

    private void Dress(int step)
    {
        var looks = new List<Skeleton>();
        sceneObject.GetComponentsInChildren(looks, includeInactive: true);
        foreach (var span in spans)
        {
            var on = false;
            foreach (var other in spans)
            {
                on |= other.item == span.item && step >= other.fromStep && step <= other.toStep;
            }
            foreach (var look in looks)
            {
                look.Wear(span.item, on);
            }
        }
    }
}
