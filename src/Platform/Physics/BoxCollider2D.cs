using System.Numerics;
using Platform.Drawing;

namespace Platform.Physics;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    /// <summary>The box around the placed shape: a turned box is held by a larger upright one.</summary>
    public override RectF WorldBounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var c = Vector2.Transform(offset, m);
            var w = MathF.Abs(size.X * m.M11) + MathF.Abs(size.Y * m.M21);
            var h = MathF.Abs(size.X * m.M12) + MathF.Abs(size.Y * m.M22);
            return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
        }
    }

    public override bool OverlapPoint(Vector2 world) => WorldBounds.Contains(world);
}
