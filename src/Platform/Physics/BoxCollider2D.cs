using System.Numerics;
using Platform.Drawing;

namespace Platform.Physics;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override RectF WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var s = transform.lossyScale;
            var w = MathF.Abs(size.X * s.X);
            var h = MathF.Abs(size.Y * s.Y);
            return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
        }
    }

    public override bool OverlapPoint(Vector2 world) => WorldBounds.Contains(world);
}
