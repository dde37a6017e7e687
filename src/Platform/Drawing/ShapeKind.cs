/*
 * Names the shape kinds; Rect comes first, so default(ShapeKind) is Rect.
 */
namespace Platform.Drawing;

public enum ShapeKind
{
    Rect,
    RoundedRect,
    Circle,
    Ellipse,
    Polygon,
    Line,
}
