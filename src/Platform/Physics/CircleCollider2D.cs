/*
 * A circular collision shape whose centre and radius are worked out from the transform on each
 * read, so its bounds and point test follow the object's current placement.
 */
using System.Numerics;
using Platform.Drawing;

namespace Platform.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    /// <summary>The radius scaled by the larger of the object's horizontal and vertical scales.</summary>
    public float WorldRadius
    {
        get
        {
            var m = transform.localToWorldMatrix;
            // The matrix rows hold the scaled axes: scales 2 and 3 give the root of max(4, 9) = 3,
            // so radius 0.5 becomes 1.5.
            return radius * MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    public override RectF WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var r = WorldRadius;
            return new RectF(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
    }

    public override bool OverlapPoint(Vector2 world) => Vector2.DistanceSquared(world, WorldCenter) <= WorldRadius * WorldRadius;
}
