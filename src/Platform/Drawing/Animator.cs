using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>Named boolean parameters ("walk", "run", "Show") read by rigs and panel animations.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
