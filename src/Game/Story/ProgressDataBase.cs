using Platform.Content;

namespace Game.Story;

/// <summary>All story steps, found by number.</summary>
public sealed class ProgressDataBase : DataAsset
{
    public List<ProgressStepData?> steps = [];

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
}
