/*
 * Paints the canvases of a frame from back to front. Draw stores the viewport and scale, sorts the
 * canvases and sends each active one through Walk, which goes down the object tree, multiplies the
 * group alphas and hands images, sliders and texts to their own methods. Those work in window
 * pixels, reached through ToScreen, so the viewport and scale must be set before anything is
 * drawn. Plain boxes, slider parts and the focus ring share one outline list, which is refilled
 * for each shape and used up before the next.
 */
using System.Numerics;
using Desktop.Text;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Text;
using Platform.Ui;

namespace Desktop.Drawing;

/// <summary>
/// Draws the on-screen layouts: canvases by their order, each object before its children (so later
/// children are on top, as presses are routed), laid out in the 1920 x 1080 reference canvas and
/// scaled into the letterboxed view. The keyboard's focus is drawn last, as a ring around its control.
/// </summary>
public sealed class UiPass
{
    // The focus ring, in canvas units: its gap from the control, its width and the largest corner radius.
    private const float FocusGap = 8f;
    private const float FocusWidth = 6f;
    private const float FocusRadius = 30f;
    /// <summary>
    /// Two strokes make the ring: the shadow colour lies under the bright one and shows along both
    /// its edges.
    /// </summary>
    private static readonly Platform.Drawing.Color FocusColor = new(1f, 0.8f, 0.28f);
    private static readonly Platform.Drawing.Color FocusShadow = new(0.12f, 0.07f, 0.04f, 0.55f);

    private readonly Painter _painter;
    private readonly VectorPainter _vectors;
    private readonly WorldPass _world;
    private readonly TextCache _texts;
    /// <summary>
    /// Scratch points for FillRounded and DrawFocus, kept to save an allocation per shape; the
    /// contents last until the next shape.
    /// </summary>
    private readonly List<Vector2> _outline = [];
    /// <summary>
    /// Sorting buffers, grown together and never shrunk; the first entries up to the canvas count
    /// are in use during Draw.
    /// </summary>
    private Canvas[] _canvases = new Canvas[16];
    private long[] _keys = new long[16];
    private RectF _viewport;
    private float _scale;

    public UiPass(Painter painter, VectorPainter vectors, WorldPass world, TextCache texts)
    {
        _painter = painter;
        _vectors = vectors;
        _world = world;
        _texts = texts;
    }

    /// <summary>Text is skipped when there is no font (the renderer says so on screen).</summary>
    public GlyphAtlas? Atlas { get; set; }

    public void Draw(GameHost host, RectF viewport)
    {
        _viewport = viewport;
        _scale = ViewGeometry.CanvasScale(viewport);
        var canvases = host.Drawing.Canvases;
        var count = canvases.Count;
        if (_canvases.Length < count)
        {
            _canvases = new Canvas[Math.Max(count, _canvases.Length * 2)];
            _keys = new long[_canvases.Length];
        }
        for (var i = 0; i < count; i++)
        {
            _canvases[i] = canvases[i];
            // The order fills the high half and the list index the low half, so one comparison
            // sorts by order and then by position. Array.Sort is not stable, and without the index
            // canvases of equal order could swap. Order 2 at index 5 sorts after order 2 at index
            // 4 and before order 3 at index 0; negative orders come first.
            _keys[i] = ((long)canvases[i].sortingOrder << 32) | (uint)i;
        }
        Array.Sort(_keys, _canvases, 0, count);
        for (var i = 0; i < count; i++)
        {
            var canvas = _canvases[i];
            // Cleared so that the buffer does not keep a canvas alive after it has left the scene.
            _canvases[i] = null!;
            if (canvas.isActiveAndEnabled)
            {
                var above = canvas.transform.parent;
                // Walk multiplies in the groups from the canvas downward, so the alpha from above
                // the canvas has to be its starting value.
                Walk(canvas.sceneObject, above is null ? 1f : UiGroupAlpha.Of(above.sceneObject));
            }
        }
        var focused = host.Ui.FocusVisible ? host.Ui.Focused : null;
        if (focused is not null && focused.activeInHierarchy)
        {
            // A focused object must carry a UiRect, since the ring is built from its rectangle.
            DrawFocus(focused.GetComponent<UiRect>()!.CanvasRect);
        }
    }

    /// <summary>A canvas rectangle (y up) in window pixels (y down).</summary>
    public RectF ToScreen(RectF canvas) => ViewGeometry.CanvasToScreen(_viewport, canvas);

    private void Walk(SceneObject obj, float alpha)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        var group = obj.GetComponent<UiGroupAlpha>();
        if (group is not null && group.enabled)
        {
            // Alphas multiply down the tree: a group at 0.5 inside another at 0.5 leaves its
            // contents at 0.25. The parameter is a copy, so siblings are not affected.
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
        }
        var rect = obj.GetComponent<UiRect>();
        // An object with no rectangle, or fully faded, draws nothing itself, but its children are
        // still visited.
        if (rect is not null && alpha > 0f)
        {
            var canvasRect = rect.CanvasRect;
            var screen = ToScreen(canvasRect);
            var image = obj.GetComponent<Image>();
            if (image is not null && image.enabled)
            {
                DrawImage(image, screen, alpha);
            }
            var slider = obj.GetComponent<Slider>();
            if (slider is not null && slider.enabled)
            {
                DrawSlider(slider, screen, alpha);
            }
            var label = obj.GetComponent<TextLabel>();
            if (label is not null && label.enabled && Atlas is not null)
            {
                DrawText(label, label.Lines, screen, label.fontSize, label.alignment, label.color, alpha);
            }
            var rtl = obj.GetComponent<RtlTextLabel>();
            if (rtl is not null && rtl.enabled && Atlas is not null)
            {
                DrawText(rtl, rtl.Lines, screen, rtl.fontSize, rtl.Alignment, rtl.color, alpha);
            }
        }
        // The clip is set after the object's own image and text, so it cuts the children and not
        // the object that carries the mask.
        var mask = obj.GetComponent<UiMask>();
        var clipped = mask is not null && mask.enabled && rect is not null;
        if (clipped)
        {
            _painter.Clip(ToScreen(rect!.CanvasRect));
        }
        var children = obj.transform;
        for (var i = 0; i < children.childCount; i++)
        {
            Walk(children.GetChild(i).sceneObject, alpha);
        }
        if (clipped)
        {
            _painter.Clip(null);
        }
    }

    private void DrawImage(Image image, RectF screen, float alpha)
    {
        var color = image.color;
        var button = image.GetComponent<Button>();
        // Pressed wins over disabled. The pressed tint has its alpha forced to 1 and so changes
        // the colour without the opacity; the disabled tint may also fade the image.
        if (button is not null && button.isPressed)
        {
            color *= button.pressedTint with { a = 1f };
        }
        else if (button is not null && !button.interactable)
        {
            color *= button.disabledTint;
        }
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0f)
        {
            return;
        }
        if (image.art is null)
        {
            FillRounded(screen, image.cornerRadius * _scale, color);
            return;
        }
        var bounds = image.art.Bounds();
        // An empty drawing has no scale, and the divisions below would fail to give a finite one.
        if (bounds.Width <= 0f || bounds.Height <= 0f)
        {
            return;
        }
        var sx = screen.Width / bounds.Width;
        var sy = screen.Height / bounds.Height;
        if (image.preserveAspect)
        {
            // The smaller scale fits both ways, and the result is centred: art of 200 x 100 in a
            // 300 x 300 rectangle gets scale 1.5, becomes 300 x 150 and starts 75 pixels down.
            var fit = MathF.Min(sx, sy);
            screen = new RectF(screen.Center.X - bounds.Width * fit / 2f, screen.Center.Y - bounds.Height * fit / 2f,
                bounds.Width * fit, bounds.Height * fit);
            sx = sy = fit;
        }
        // Mirrored, the art's right edge comes to the rectangle's left.
        var toScreen = Matrix3x2.CreateTranslation(image.mirrored ? -bounds.XMax : -bounds.X, -bounds.YMax) *
            Matrix3x2.CreateScale(image.mirrored ? -sx : sx, -sy) *
            Matrix3x2.CreateTranslation(screen.X, screen.Y);
        _world.DrawArt(image.art, toScreen, color);
    }

    /// <summary>A rounded track, its filled part up to the value, and a round handle.</summary>
    private void DrawSlider(Slider slider, RectF screen, float alpha)
    {
        var trackHeight = MathF.Max(screen.Height * 0.32f, 3f);
        // The handle's centre is kept this far from both ends, so the handle stays inside the
        // rectangle. In one of 200 x 40 the radius is 20 and the centre runs from 20 to 180, with
        // value 0.5 at 100.
        var radius = MathF.Min(screen.Height / 2f, screen.Width / 2f);
        var centreY = screen.Y + screen.Height / 2f;
        var left = screen.X + radius;
        var right = screen.XMax - radius;
        var handleX = left + (right - left) * Math.Clamp(slider.normalizedValue, 0f, 1f);
        var track = new RectF(screen.X, centreY - trackHeight / 2f, screen.Width, trackHeight);
        FillRounded(track, trackHeight / 2f, Fade(slider.trackColor, alpha));
        // The fill stops at the handle's centre, where the handle drawn afterwards covers its
        // round end.
        FillRounded(new RectF(track.X, track.Y, handleX - track.X, trackHeight), trackHeight / 2f, Fade(slider.fillColor, alpha));
        var shadow = new Platform.Drawing.Color(0f, 0f, 0f, 0.18f * alpha);
        // A square with a corner radius of half its side comes out as a circle. The shadow is a
        // little larger than the handle and a little lower, so it shows mostly below.
        FillRounded(new RectF(handleX - radius, centreY - radius + radius * 0.12f, radius * 2f, radius * 2f), radius, shadow);
        FillRounded(new RectF(handleX - radius * 0.9f, centreY - radius * 0.9f, radius * 1.8f, radius * 1.8f), radius * 0.9f,
            Fade(slider.handleColor, alpha));
    }

    private void DrawText(Component label, IReadOnlyList<string> lines, RectF screen, float fontSize, TextAlign alignment,
        Platform.Drawing.Color color, float alpha)
    {
        var atlas = Atlas!;
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0f || fontSize <= 0f)
        {
            return;
        }
        // The runs are brought up to date with the current lines and atlas before their count and
        // widths are read.
        var text = _texts.For(label);
        text.Sync(lines, atlas);
        // Run widths are in ems, so this one factor sizes everything: font size 40 at scale 0.5
        // gives 20 pixels per em, and a run of 3 ems is 60 pixels wide.
        var pixelsPerEm = fontSize * _scale;
        var tint = _painter.Vertex(color);
        var baseline = screen.Y + LineSpacing.BaselineEms * pixelsPerEm;
        for (var i = 0; i < text.Count; i++)
        {
            var run = text[i];
            var width = run.WidthEms * pixelsPerEm;
            var x = alignment switch
            {
                TextAlign.Right => screen.XMax - width,
                TextAlign.Center => screen.X + (screen.Width - width) / 2f,
                _ => screen.X,
            };
            // Whole pixels for the pen start and the baseline keep small text crisp.
            atlas.Draw(_painter, run.Glyphs, MathF.Round(x), MathF.Round(baseline), pixelsPerEm, tint);
            // The unrounded baseline is carried on, so rounding errors do not add up over many
            // lines.
            baseline += LineSpacing.LineHeightEms * pixelsPerEm;
        }
    }

    /// <summary>A light ring with a dark edge, readable over light and dark art alike.</summary>
    private void DrawFocus(RectF canvasRect)
    {
        var screen = ToScreen(canvasRect);
        var gap = FocusGap * _scale;
        var ring = new RectF(screen.X - gap, screen.Y - gap, screen.Width + 2f * gap, screen.Height + 2f * gap);
        var radius = MathF.Min(FocusRadius * _scale, MathF.Min(ring.Width, ring.Height) / 2f);
        _outline.Clear();
        ShapeOutline.RoundedRect(ring.Center, new Vector2(ring.Width, ring.Height), radius, 1f, _outline);
        // The span looks straight into the list's storage, so the list must not change until both
        // strokes are done.
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_outline);
        // The wider dark stroke goes first; the 4 extra units leave 2 showing on either side of
        // the light one.
        _vectors.StrokeClosed(points, (FocusWidth + 4f) * _scale, FocusShadow);
        _vectors.StrokeClosed(points, FocusWidth * _scale, FocusColor);
    }

    private void FillRounded(RectF screen, float radius, Platform.Drawing.Color color)
    {
        if (screen.Width <= 0f || screen.Height <= 0f || color.a <= 0f)
        {
            return;
        }
        _outline.Clear();
        // The rectangle is already in pixels, hence a density of 1.
        ShapeOutline.RoundedRect(screen.Center, new Vector2(screen.Width, screen.Height), radius, 1f, _outline);
        _vectors.Fill(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_outline), color, color, convex: true);
    }

    private static Platform.Drawing.Color Fade(Platform.Drawing.Color c, float alpha) => c.WithAlpha(c.a * alpha);
}
