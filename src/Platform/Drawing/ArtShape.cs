using System.Numerics;

namespace Platform.Drawing;

/// <summary>One filled (and optionally outlined) shape of a vector drawing, in the drawing's own units.</summary>
public sealed class ArtShape
{
    public ShapeKind kind;

    /// <summary>Centre of rectangles, circles and ellipses.</summary>
    public Vector2 center;

    /// <summary>Width and height of rectangles and ellipses.</summary>
    public Vector2 size;

    /// <summary>Circle radius, or the corner radius of a rounded rectangle.</summary>
    public float radius;

    /// <summary>Outline of a polygon or the points of a line, in order.</summary>
    public List<Vector2> points = [];

    public Color fill = Color.White;

    /// <summary>When set, the fill fades from <see cref="fill"/> at the top to this at the bottom.</summary>
    public Color? fillBottom;

    public Color stroke = Color.Clear;
    public float strokeWidth;

    /// <summary>Degrees about the shape's centre (rectangles and ellipses).</summary>
    public float rotation;
}
