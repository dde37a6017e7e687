using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>Draws a drawing at its object's transform, tinted, in draw order (higher on top).</summary>
public sealed class SpriteRenderer : Component
{
    public Art? art;
    public Color color = Color.White;
    public int sortingOrder;

    /// <summary>World-space bounds of the drawing (ignores rotation).</summary>
    public RectF bounds
    {
        get
        {
            var local = art?.Bounds() ?? default;
            var scale = transform.lossyScale;
            var p = transform.position;
            var x0 = p.X + local.X * scale.X;
            var x1 = p.X + local.XMax * scale.X;
            var y0 = p.Y + local.Y * scale.Y;
            var y1 = p.Y + local.YMax * scale.Y;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    protected internal override void OnEnable() => Host.Drawing.World.Add(this);

    protected internal override void OnDisable() => Host.Drawing.World.Remove(this);
}
