using System.Numerics;
using Platform.Content;

namespace Platform.Drawing;

/// <summary>
/// A drawing: vector shapes in layers (drawn in list order), or a picture file. Units are world units at
/// scale 1, with the sprite's pivot at (0, 0).
/// </summary>
public sealed class Art : DataAsset
{
    public List<ArtShape> shapes = [];

    /// <summary>A picture file under content/, instead of shapes.</summary>
    public string image = "";

    /// <summary>Size in world units of a picture file; shapes measure themselves.</summary>
    public Vector2 size = Vector2.One;

    public RectF Bounds()
    {
        if (shapes.Count == 0)
        {
            return new RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in shapes)
        {
            var pad = s.strokeWidth / 2f;
            switch (s.kind)
            {
                case ShapeKind.Polygon:
                case ShapeKind.Line:
                    foreach (var p in s.points)
                    {
                        min = Vector2.Min(min, p - new Vector2(pad));
                        max = Vector2.Max(max, p + new Vector2(pad));
                    }
                    break;
                case ShapeKind.Circle:
                    min = Vector2.Min(min, s.center - new Vector2(s.radius + pad));
                    max = Vector2.Max(max, s.center + new Vector2(s.radius + pad));
                    break;
                default:
                    var half = s.size / 2f + new Vector2(pad);
                    if (s.rotation != 0)
                    {
                        // A rotated box fits in the circle around it.
                        half = new Vector2(half.Length());
                    }
                    min = Vector2.Min(min, s.center - half);
                    max = Vector2.Max(max, s.center + half);
                    break;
            }
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
