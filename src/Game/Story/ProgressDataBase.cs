using Platform.Content;

namespace Game.Story;

/// <summary>All story steps, found by number.</summary>
public sealed class ProgressDataBase : DataAsset, IContentValidator
{
    public List<ProgressStepData?> steps = [];

    /// <summary>
    /// The number the last step's nextStepID names when the story is over: no step has it, and the story
    /// rests there. Null when the story declares no end, so every nextStepID must name a step.
    /// </summary>
    public int? endStepID;

    /// <summary>The words of the story's lines that must be acted in the picture (<see cref="ActingCheck"/>); none checks nothing.</summary>
    public ActingCues? actingCues;

    /// <summary>Built on the first lookup and kept while the asset is loaded; later edits of the list are not seen.</summary>
    public Dictionary<int, ProgressStepData>? stepMap;

    public void BuildDictionary()
    {
        if (stepMap is not null)
        {
            return;
        }
        var index = new Dictionary<int, ProgressStepData>();
        // Attached before filling, so a lookup that fails part-way still leaves an index in place.
        stepMap = index;
        foreach (var step in steps)
        {
            if (step is null)
            {
                continue;
            }
            if (!index.TryAdd(step.stepID, step))
            {
                Log.Warning("Duplicate Step ID: " + step.stepID);
            }
        }
    }

    public ProgressStepData? GetStep(int id)
    {
        BuildDictionary();
        return stepMap!.TryGetValue(id, out var step) ? step : null;
    }

    /// <summary>The number of the step with the highest number below <paramref name="id"/>, or null when there is none.</summary>
    public int? NearestStepBefore(int id)
    {
        BuildDictionary();
        int? nearest = null;
        foreach (var number in stepMap!.Keys)
        {
            if (number < id && (nearest is null || number > nearest))
            {
                nearest = number;
            }
        }
        return nearest;
    }

    /// <summary>
    /// The chain must not break: every step has a number of its own, and every nextStepID names a step
    /// other than its own (or the declared end), or the story stops there for good while everything loads.
    /// </summary>
    public void Validate(ContentErrorSink errors)
    {
        var numbered = new Dictionary<int, ProgressStepData>();
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step is null || numbered.TryAdd(step.stepID, step))
            {
                continue;
            }
            var first = numbered[step.stepID];
            if (ReferenceEquals(first, step))
            {
                errors.Error($"{nameof(steps)}[{i}]", $"\"{step.id}\" is listed twice");
            }
            else
            {
                errors.Error(step, nameof(ProgressStepData.stepID),
                    $"step {step.stepID} is numbered twice: \"{first.id}\" has the number too, and only the first in \"{id}\" is used");
            }
        }
        foreach (var step in numbered.Values)
        {
            var next = step.nextStepID;
            if (next == step.stepID)
            {
                errors.Error(step, nameof(ProgressStepData.nextStepID), $"names step {next} itself: the story would stop here");
            }
            else if (next != endStepID && !numbered.ContainsKey(next))
            {
                errors.Error(step, nameof(ProgressStepData.nextStepID),
                    $"names no step: \"{id}\" has no step {next}. If the story ends there, say so with \"{nameof(endStepID)}\": {next} in \"{id}\"");
            }
        }
        CheckNoLoop(numbered, errors);
    }

    /// <summary>Followed from any step, the chain comes to its end: one that leads back plays the same steps round for ever.</summary>
    private static void CheckNoLoop(Dictionary<int, ProgressStepData> numbered, ContentErrorSink errors)
    {
        // A step on the walk under way, or one known to lead to the end.
        var onWalk = new HashSet<int>();
        var done = new HashSet<int>();
        var walk = new List<int>();
        foreach (var first in numbered.Keys.Order())
        {
            walk.Clear();
            var at = first;
            while (!done.Contains(at) && numbered.TryGetValue(at, out var step) && onWalk.Add(at))
            {
                walk.Add(at);
                at = step.nextStepID;
            }
            var last = walk.Count > 0 ? walk[^1] : at;
            // A step naming itself is told above.
            if (onWalk.Contains(at) && at != last)
            {
                errors.Error(numbered[last], nameof(ProgressStepData.nextStepID),
                    $"leads back to step {at}: the story would play steps {at} to {last} round for ever");
            }
            foreach (var number in walk)
            {
                onWalk.Remove(number);
                done.Add(number);
            }
        }
    }
}
