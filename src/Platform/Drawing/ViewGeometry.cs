using System.Numerics;

namespace Platform.Drawing;

/// <summary>
/// The game's 16:9 view: the 1920 x 1080 reference canvas that on-screen layouts use, and the
/// letterboxed area of a window it is shown in. Viewport coordinates run 0..1 with y up; screen
/// coordinates are window pixels with y down.
/// </summary>
public static class ViewGeometry
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;
    public const float Aspect = CanvasWidth / CanvasHeight;

    /// <summary>The largest 16:9 area centred in a window of the given size.</summary>
    public static RectF Letterbox(int width, int height)
    {
        float w = Math.Max(1, width);
        float h = Math.Max(1, height);
        if (w / h > Aspect)
        {
            var vw = h * Aspect;
            return new RectF((w - vw) / 2f, 0, vw, h);
        }
        var vh = w / Aspect;
        return new RectF(0, (h - vh) / 2f, w, vh);
    }

    public static Vector2 ScreenToViewport(RectF viewport, Vector2 screen) =>
        new((screen.X - viewport.X) / viewport.Width, 1f - (screen.Y - viewport.Y) / viewport.Height);

    public static Vector2 ViewportToScreen(RectF viewport, Vector2 point) =>
        new(viewport.X + point.X * viewport.Width, viewport.Y + (1f - point.Y) * viewport.Height);

    public static Vector2 ViewportToCanvas(Vector2 point) => new(point.X * CanvasWidth, point.Y * CanvasHeight);

    public static Vector2 CanvasToViewport(Vector2 canvas) => new(canvas.X / CanvasWidth, canvas.Y / CanvasHeight);

    /// <summary>Pixels per canvas unit in a letterboxed view.</summary>
    public static float CanvasScale(RectF viewport) => viewport.Width / CanvasWidth;

    /// <summary>A canvas rectangle (y up) in window pixels (y down).</summary>
    public static RectF CanvasToScreen(RectF viewport, RectF canvas)
    {
        var scale = CanvasScale(viewport);
        return new RectF(
            viewport.X + canvas.X * scale,
            viewport.Y + (CanvasHeight - canvas.YMax) * scale,
            canvas.Width * scale,
            canvas.Height * scale);
    }
}
