using System.Numerics;

namespace Platform.Drawing;

/// <summary>One limb of a character rig: a drawing hung at a pivot on its parent bone.</summary>
public sealed class RigBone
{
    public string name = "";

    /// <summary>Name of the parent bone; empty for the root.</summary>
    public string parent = "";

    /// <summary>Where this bone's pivot sits in its parent's space (in the rig's space for the root).</summary>
    public Vector2 pivot;

    /// <summary>A constant turn in degrees (a prop held at an angle).</summary>
    public float rotation;

    /// <summary>Drawn with its (0, 0) at the pivot.</summary>
    public Art? art;

    /// <summary>Draw order inside the rig; higher is in front.</summary>
    public int order;
}
