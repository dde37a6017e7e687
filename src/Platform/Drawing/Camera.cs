using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>The orthographic 2D camera. The game always shows a 16:9 view, letterboxed in the window.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Among enabled cameras the highest depth draws the world.</summary>
    public float depth;

    public Color backgroundColor = new(0.53f, 0.75f, 0.92f);

    /// <summary>The light the world is seen in: every drawing's colour is multiplied by it, except unlit sprites.</summary>
    public Color ambientLight = Color.White;

    /// <summary>
    /// How far the view's middle stands from the camera's object, in world units: a camera whose object
    /// carries what it shows (a background view) is moved so, without moving its picture.
    /// </summary>
    public Vector2 lensShift;

    public float aspect => ViewGeometry.Aspect;

    /// <summary>The middle of the view, in the world.</summary>
    public Vector3 Eye => transform.position + new Vector3(lensShift, 0f);

    /// <summary>Half the visible width, in world units.</summary>
    public float HalfViewWidth => orthographicSize * aspect;

    /// <summary>(0,0) is the lower-left corner of the view, (1,1) the upper-right; z is the distance from the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Eye;
        return new Vector3(
            (world.X - p.X) / (2f * HalfViewWidth) + 0.5f,
            (world.Y - p.Y) / (2f * orthographicSize) + 0.5f,
            world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Eye;
        return new Vector3(
            p.X + (viewport.X - 0.5f) * 2f * HalfViewWidth,
            p.Y + (viewport.Y - 0.5f) * 2f * orthographicSize,
            p.Z + viewport.Z);
    }

    protected internal override void OnEnable() => Host.Drawing.Cameras.Add(this);

    protected internal override void OnDisable() => Host.Drawing.Cameras.Remove(this);
}
