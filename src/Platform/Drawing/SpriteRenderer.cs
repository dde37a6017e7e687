using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>Draws a drawing at its object's transform, tinted, in draw order (higher on top).</summary>
public sealed class SpriteRenderer : Component
{
    public Art? art;
    public Color color = Color.White;
    public int sortingOrder;

    /// <summary>Drawn in its own colours whatever the camera's light: a sky, a lamp's glow.</summary>
    public bool unlit;

    /// <summary>World-space box around the drawing as it is placed (turned, it is held by a larger upright box).</summary>
    public RectF bounds
    {
        get
        {
            var local = art?.Bounds() ?? default;
            var m = transform.localToWorldMatrix;
            var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
            var b = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
            var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
            var d = Vector2.Transform(new Vector2(local.X, local.YMax), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    protected internal override void OnEnable() => Host.Drawing.World.Add(this);

    protected internal override void OnDisable() => Host.Drawing.World.Remove(this);
}
