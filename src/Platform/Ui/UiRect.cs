using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A rectangle anchored in its parent's rectangle (the whole canvas at the root), in canvas units
/// with y up. The object's local scale scales it about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle in canvas units, after parents' layout and scales.</summary>
    public RectF CanvasRect
    {
        get
        {
            var parentRect = ParentRect();
            var anchorLow = new Vector2(parentRect.X, parentRect.Y) + anchorMin * new Vector2(parentRect.Width, parentRect.Height);
            var anchorHigh = new Vector2(parentRect.X, parentRect.Y) + anchorMax * new Vector2(parentRect.Width, parentRect.Height);
            var size = anchorHigh - anchorLow + sizeDelta;
            var pivotPoint = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
            var scale = transform.localScale;
            size *= new Vector2(scale.X, scale.Y);
            var min = pivotPoint - size * pivot;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }

    private RectF ParentRect()
    {
        var parent = transform.parent;
        var rect = parent?.sceneObject.GetComponent<UiRect>();
        return rect is null ? new RectF(0, 0, ViewGeometry.CanvasWidth, ViewGeometry.CanvasHeight) : rect.CanvasRect;
    }
}
