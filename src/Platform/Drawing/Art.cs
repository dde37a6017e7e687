using System.Numerics;
using Platform.Content;

namespace Platform.Drawing;

/// <summary>
/// A drawing: vector shapes in layers (drawn in list order), or a picture file. Units are world units at
/// scale 1, with the sprite's pivot at (0, 0). A drawing can also be made from another one in other
/// light: the same shapes with some colours swapped (lit windows at dusk) and every other colour shaded.
/// </summary>
public sealed class Art : DataAsset, IContentValidator
{
    public List<ArtShape> shapes = [];

    /// <summary>The drawing whose shapes this one takes, recoloured, in place of shapes of its own.</summary>
    public Art? basedOn;

    /// <summary>Colours of <see cref="basedOn"/> replaced as they are.</summary>
    public List<ColorSwap> recolor = [];

    /// <summary>Multiplies every colour of <see cref="basedOn"/> that is not swapped.</summary>
    public Color shade = Color.White;

    private bool _madeFromBase;

    /// <summary>A picture file under content/, instead of shapes.</summary>
    public string image = "";

    /// <summary>Size in world units of a picture file; shapes measure themselves.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>
    /// A drawing of its own has every number of every shape inside the range a drawing can have; one made
    /// from another takes the recoloured shapes of <see cref="basedOn"/>, once the loader has read every drawing.
    /// </summary>
    public void Validate(ContentErrorSink errors)
    {
        if (basedOn is null)
        {
            CheckNumbers(errors);
        }
        else
        {
            MakeFromBase(errors);
        }
    }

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

    private void MakeFromBase(ContentErrorSink errors)
    {
        if (basedOn is null || _madeFromBase)
        {
            return;
        }
        if (shapes.Count > 0 || image.Length > 0)
        {
            errors.Error("basedOn", "a drawing made from another has no shapes or picture of its own");
            return;
        }
        var depth = 0;
        for (var a = basedOn; a is not null; a = a.basedOn)
        {
            if (a == this || ++depth > 16)
            {
                errors.Error("basedOn", "the drawings are made from each other in a circle");
                return;
            }
        }
        basedOn.MakeFromBase(errors);
        if (basedOn.image.Length > 0)
        {
            errors.Error("basedOn", "a picture file cannot be recoloured");
            return;
        }
        _madeFromBase = true;
        foreach (var shape in basedOn.shapes)
        {
            shapes.Add(Recolored(shape));
        }
    }

    private void CheckNumbers(ContentErrorSink errors)
    {
        DrawingNumbers.CheckLength(errors, nameof(size), size);
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var at = $"{nameof(shapes)}[{i}].";
            DrawingNumbers.Check(errors, at + nameof(ArtShape.center), shape.center);
            DrawingNumbers.CheckLength(errors, at + nameof(ArtShape.size), shape.size);
            DrawingNumbers.CheckLength(errors, at + nameof(ArtShape.radius), shape.radius);
            DrawingNumbers.CheckLength(errors, at + nameof(ArtShape.strokeWidth), shape.strokeWidth);
            DrawingNumbers.Check(errors, at + nameof(ArtShape.rotation), shape.rotation);
            for (var p = 0; p < shape.points.Count; p++)
            {
                DrawingNumbers.Check(errors, $"{at}{nameof(ArtShape.points)}[{p}]", shape.points[p]);
            }
        }
    }

    private ArtShape Recolored(ArtShape shape) => new()
    {
        kind = shape.kind,
        center = shape.center,
        size = shape.size,
        radius = shape.radius,
        points = shape.points,
        fill = Recolored(shape.fill),
        fillBottom = shape.fillBottom is { } bottom ? Recolored(bottom) : null,
        stroke = Recolored(shape.stroke),
        strokeWidth = shape.strokeWidth,
        rotation = shape.rotation,
    };

    private Color Recolored(Color c)
    {
        foreach (var swap in recolor)
        {
            if (swap.Matches(c))
            {
                return swap.to with { a = swap.to.a * c.a };
            }
        }
        return new Color(c.r * shade.r, c.g * shade.g, c.b * shade.b, c.a);
    }
}
