namespace Platform.Drawing;

/// <summary>A looping motion of a rig ("idle", "walk", "run").</summary>
public sealed class RigClip
{
    public string name = "";

    /// <summary>Seconds per cycle.</summary>
    public float cycle = 1f;

    public List<RigChannel> channels = [];
}
