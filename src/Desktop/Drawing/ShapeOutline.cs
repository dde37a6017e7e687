/*
 * Converts shapes to point lists that can be filled or stroked. Build clears the caller's list,
 * adds the points for the shape's kind and then turns them about the centre, while RoundedRect and
 * Ellipse only append, so a caller using them directly clears the list first. Both choose their
 * number of points through SegmentsForFullTurn, from the radius in pixels.
 */
using System.Numerics;
using Platform.Drawing;

namespace Desktop.Drawing;

/// <summary>
/// Turns a shape into its outline points, in the units it is given in. Curves get as many points as
/// keep the chord within a quarter pixel at the given pixel density.
/// </summary>
public static class ShapeOutline
{
    /// <summary>Fills <paramref name="points"/>; returns false for an open line.</summary>
    public static bool Build(ArtShape shape, float pixelsPerUnit, List<Vector2> points)
    {
        points.Clear();
        switch (shape.kind)
        {
            case ShapeKind.Rect:
                RoundedRect(shape.center, shape.size, 0f, pixelsPerUnit, points);
                break;
            case ShapeKind.RoundedRect:
                RoundedRect(shape.center, shape.size, shape.radius, pixelsPerUnit, points);
                break;
            case ShapeKind.Circle:
                Ellipse(shape.center, new Vector2(shape.radius), pixelsPerUnit, points);
                break;
            case ShapeKind.Ellipse:
                Ellipse(shape.center, shape.size / 2f, pixelsPerUnit, points);
                break;
            case ShapeKind.Polygon:
                points.AddRange(shape.points);
                // Polygons and lines return here with their points as given, before the rotation
                // step.
                return true;
            case ShapeKind.Line:
                points.AddRange(shape.points);
                return false;
        }
        // Turning a circle about its own centre would leave the same outline, so it is skipped.
        if (shape.rotation != 0f && shape.kind != ShapeKind.Circle)
        {
            var turn = Matrix3x2.CreateRotation(shape.rotation * (MathF.PI / 180f), shape.center);
            for (var i = 0; i < points.Count; i++)
            {
                points[i] = Vector2.Transform(points[i], turn);
            }
        }
        return true;
    }

    /// <summary>Counter-clockwise (y up) from the right edge; radius 0 gives the four corners.</summary>
    public static void RoundedRect(Vector2 center, Vector2 size, float radius, float pixelsPerUnit, List<Vector2> points)
    {
        var half = Vector2.Abs(size) / 2f;
        // At most half the shorter side, so opposite corners cannot overlap; a square with the
        // largest radius becomes a circle.
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        // A corner under half a pixel would not show, so four points do.
        if (radius * pixelsPerUnit < 0.5f)
        {
            points.Add(center + new Vector2(half.X, -half.Y));
            points.Add(center + new Vector2(half.X, half.Y));
            points.Add(center + new Vector2(-half.X, half.Y));
            points.Add(center + new Vector2(-half.X, -half.Y));
            return;
        }
        // A quarter of the full turn for each corner: a radius of 8 pixels gives 13 segments, so 3
        // steps and 4 points a corner.
        var steps = Math.Max(2, SegmentsForFullTurn(radius * pixelsPerUnit) / 4);
        var inner = half - new Vector2(radius);
        Arc(points, center + new Vector2(inner.X, -inner.Y), radius, -MathF.PI / 2f, steps);
        Arc(points, center + new Vector2(inner.X, inner.Y), radius, 0f, steps);
        Arc(points, center + new Vector2(-inner.X, inner.Y), radius, MathF.PI / 2f, steps);
        Arc(points, center + new Vector2(-inner.X, -inner.Y), radius, MathF.PI, steps);
    }

    public static void Ellipse(Vector2 center, Vector2 radii, float pixelsPerUnit, List<Vector2> points)
    {
        radii = Vector2.Abs(radii);
        // The larger radius decides, so the flatter direction gets at least as many points as it
        // needs.
        var count = SegmentsForFullTurn(MathF.Max(radii.X, radii.Y) * pixelsPerUnit);
        for (var i = 0; i < count; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / count);
            points.Add(center + new Vector2(cos * radii.X, sin * radii.Y));
        }
    }

    private static void Arc(List<Vector2> points, Vector2 center, float radius, float start, int steps)
    {
        // Both ends are included, so the straight sides run from one arc's last point to the next
        // arc's first. Where a side has no length those two points coincide.
        for (var i = 0; i <= steps; i++)
        {
            var (sin, cos) = MathF.SinCos(start + i * (MathF.PI / 2f) / steps);
            points.Add(center + new Vector2(cos, sin) * radius);
        }
    }

    private static int SegmentsForFullTurn(float radiusPixels)
    {
        if (radiusPixels <= 1f)
        {
            return 8;
        }
        // A chord over an angle s strays from the arc by about r * s * s / 8; with s = sqrt(2 / r)
        // that is a quarter pixel. For r = 50, s is 0.2 and the turn takes 32 segments. The upper
        // bound of 512 caps the cost of huge radii, which then get coarser chords.
        var step = MathF.Sqrt(2f / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), 8, 512);
    }
}
