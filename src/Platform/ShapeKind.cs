/*
 * Lists shape kinds numbered from zero; reordering them changes their values.
 */
namespace Platform;

public enum ShapeKind
{
    Rect,
    RoundedRect,
    Circle,
    Ellipse,
    Polygon,
    Line,
}
