/*
 * Creates a LabelText the first time a label asks and returns the same one until a sweep in
 * EndFrame, meant to be called once per frame, finds the label gone.
 */
using Platform.Scenes;

namespace Desktop.Text;

/// <summary>Resolved text per label; entries of destroyed labels are dropped now and then.</summary>
public sealed class TextCache
{
    private const int SweepEveryFrames = 600;

    private readonly Dictionary<Component, LabelText> _labels = [];
    /// <summary>
    /// Filled and emptied within one sweep, so the list is reused and removal waits until the keys
    /// are walked.
    /// </summary>
    private readonly List<Component> _gone = [];
    private int _frames;

    public LabelText For(Component label)
    {
        if (!_labels.TryGetValue(label, out var text))
        {
            text = new LabelText();
            _labels.Add(label, text);
        }
        return text;
    }

    public void EndFrame()
    {
        // 599 calls return here; the 600th sweeps.
        if (++_frames < SweepEveryFrames)
        {
            return;
        }
        _frames = 0;
        foreach (var label in _labels.Keys)
        {
            if (!label.Exists())
            {
                _gone.Add(label);
            }
        }
        foreach (var label in _gone)
        {
            _labels.Remove(label);
        }
        _gone.Clear();
    }
}
