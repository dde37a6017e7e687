namespace Platform.Drawing;

/// <summary>A sine motion of one bone within a looping clip.</summary>
public sealed class RigChannel
{
    public string bone = "";

    /// <summary>Swing in degrees, and a constant lean added to it.</summary>
    public float rotate;
    public float rotateBias;

    /// <summary>Up-down and sideways motion in world units.</summary>
    public float moveY;
    public float moveX;

    /// <summary>A constant move added to it (in a pose, in the rig's hip heights).</summary>
    public System.Numerics.Vector2 offset;

    /// <summary>Stretch of the bone's height (a breath), as a fraction.</summary>
    public float scaleY;

    /// <summary>Offset in the cycle, 0 to 1.</summary>
    public float phase;

    /// <summary>Oscillations per cycle (2 for a bob that repeats on each step).</summary>
    public float frequency = 1f;
}
