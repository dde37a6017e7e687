/*
 * Turns outlines into triangles and quads for the painter, with soft edges made from geometry.
 * Fill, StrokeClosed and StrokeOpen first pass their points through Clean, which copies them into
 * a shared buffer, then compute one miter per point: the offset that shifts both neighbouring
 * edges equally. Fill pulls its triangles in along the miters and adds a fading rim; the strokes
 * leave that to Band. The buffers are reused by each call, so an instance handles one shape at a
 * time.
 */
using System.Numerics;

namespace Desktop.Drawing;

/// <summary>
/// Fills and outlines polygons given in window (or bake) pixels, with anti-aliased edges: the solid
/// part stops half a pixel inside the edge and a one-pixel fringe fades to nothing outside it.
/// </summary>
public sealed class VectorPainter
{
    /// <summary>
    /// The longest corner offset, as a multiple of the distance the edges themselves move.
    /// </summary>
    private const float MiterLimit = 4f;
    private const float Fringe = 1f;

    private readonly Painter _painter;
    private readonly EarClipper _clipper = new();
    private readonly List<int> _triangles = [];
    private Vector2[] _points = new Vector2[64];
    private Vector2[] _miters = new Vector2[64];

    public VectorPainter(Painter painter)
    {
        _painter = painter;
    }

    /// <summary>Fills a closed outline, fading from <paramref name="top"/> at its top to <paramref name="bottom"/>.</summary>
    public void Fill(ReadOnlySpan<Vector2> outline, Platform.Drawing.Color top, Platform.Drawing.Color bottom, bool convex)
    {
        // Must come before the spans are taken, because it may replace both buffers with larger
        // ones.
        var n = Clean(outline, closed: true);
        if (n < 3)
        {
            return;
        }
        var points = _points.AsSpan(0, n);
        var area = EarClipper.SignedArea(points);
        // A nearly flat outline has no inside to fill and no reliable direction for its normals.
        if (MathF.Abs(area) < 0.01f)
        {
            return;
        }
        // The sign of the area tells which way the outline runs, so the miters point outward for
        // either direction.
        ClosedMiters(points, MathF.Sign(area));
        var miters = _miters.AsSpan(0, n);
        var yTop = float.MaxValue;
        var yBottom = float.MinValue;
        foreach (var p in points)
        {
            yTop = MathF.Min(yTop, p.Y);
            yBottom = MathF.Max(yBottom, p.Y);
        }
        // Keeps the division in Shade finite for a very thin shape.
        var height = MathF.Max(yBottom - yTop, 1e-3f);

        _triangles.Clear();
        if (convex)
        {
            // A fan from point 0 covers a convex shape with n - 2 triangles: four points give 0 1
            // 2 and 0 2 3. A hollow shape would be covered outside its edge, hence the clipper for
            // the rest.
            for (var i = 1; i + 1 < n; i++)
            {
                _triangles.Add(0);
                _triangles.Add(i);
                _triangles.Add(i + 1);
            }
        }
        else
        {
            _clipper.Triangulate(points, _triangles);
        }
        for (var t = 0; t + 2 < _triangles.Count; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            _painter.Triangle(
                points[a] - miters[a] * (Fringe / 2f), _painter.Vertex(Shade(top, bottom, points[a].Y, yTop, height)),
                points[b] - miters[b] * (Fringe / 2f), _painter.Vertex(Shade(top, bottom, points[b].Y, yTop, height)),
                points[c] - miters[c] * (Fringe / 2f), _painter.Vertex(Shade(top, bottom, points[c].Y, yTop, height)));
        }
        // The rim straddles the edge, half a pixel to each side. Its inner corners and colours
        // match those of the triangles above, so no seam shows between them.
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var ci = Shade(top, bottom, points[i].Y, yTop, height);
            var cj = Shade(top, bottom, points[j].Y, yTop, height);
            _painter.SolidQuad(
                points[i] - miters[i] * (Fringe / 2f), _painter.Vertex(ci),
                points[j] - miters[j] * (Fringe / 2f), _painter.Vertex(cj),
                points[j] + miters[j] * (Fringe / 2f), _painter.Transparent(cj),
                points[i] + miters[i] * (Fringe / 2f), _painter.Transparent(ci));
        }
    }

    /// <summary>An outline of a closed shape, centred on its edge.</summary>
    public void StrokeClosed(ReadOnlySpan<Vector2> outline, float width, Platform.Drawing.Color color)
    {
        var n = Clean(outline, closed: true);
        if (n < 3 || width <= 0f || color.a <= 0f)
        {
            return;
        }
        var points = _points.AsSpan(0, n);
        var area = EarClipper.SignedArea(points);
        // Zero area counts as positive here: a sign of 0 would make the normals zero and collapse
        // the band. So a flat outline is still stroked.
        ClosedMiters(points, area >= 0f ? 1f : -1f);
        Band(points, _miters.AsSpan(0, n), closed: true, width, color);
    }

    /// <summary>A polyline with square-cut ends.</summary>
    public void StrokeOpen(ReadOnlySpan<Vector2> line, float width, Platform.Drawing.Color color)
    {
        var n = Clean(line, closed: false);
        if (n < 2 || width <= 0f || color.a <= 0f)
        {
            return;
        }
        var points = _points.AsSpan(0, n);
        var miters = _miters.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            // An end point has one segment, whose normal serves for both sides; the miter is then
            // that normal, which cuts the end square. At least two points are needed for the first
            // lookup.
            var before = i > 0 ? Normal(points[i - 1], points[i], 1f) : Normal(points[i], points[i + 1], 1f);
            var after = i + 1 < n ? Normal(points[i], points[i + 1], 1f) : before;
            miters[i] = Miter(before, after);
        }
        Band(points, miters, closed: false, width, color);
    }

    private void Band(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> miters, bool closed, float width, Platform.Drawing.Color color)
    {
        // A line thinner than a pixel is drawn one pixel wide and fainter instead: width 0.4 keeps
        // 0.4 of its alpha.
        if (width < Fringe)
        {
            color = color.WithAlpha(color.a * width / Fringe);
            width = Fringe;
        }
        var solid = _painter.Vertex(color);
        var clear = _painter.Transparent(color);
        // Solid reaches out to core and fades to nothing at edge, so the middle of the fade lies
        // at half the width. Width 6 gives 2.5 and 3.5; width 1 gives 0 and 1, with no solid
        // middle left.
        var core = width / 2f - Fringe / 2f;
        var edge = width / 2f + Fringe / 2f;
        var n = points.Length;
        // A closed outline has one more segment, from the last point back to the first, which the
        // modulo below supplies.
        var segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            Vector2 pi = points[i], pj = points[j], mi = miters[i], mj = miters[j];
            if (core > 0f)
            {
                _painter.SolidQuad(pi - mi * core, solid, pj - mj * core, solid, pj + mj * core, solid, pi + mi * core, solid);
            }
            _painter.SolidQuad(pi + mi * core, solid, pj + mj * core, solid, pj + mj * edge, clear, pi + mi * edge, clear);
            _painter.SolidQuad(pi - mi * edge, clear, pj - mj * edge, clear, pj - mj * core, solid, pi - mi * core, solid);
        }
    }

    private void ClosedMiters(ReadOnlySpan<Vector2> points, float orientation)
    {
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            // Adding n first keeps the index from going negative at point 0.
            var prev = points[(i + n - 1) % n];
            var next = points[(i + 1) % n];
            _miters[i] = Miter(Normal(prev, points[i], orientation), Normal(points[i], next, orientation));
        }
    }

    /// <summary>The outward unit normal of the edge a to b for an outline of the given orientation.</summary>
    private static Vector2 Normal(Vector2 a, Vector2 b, float orientation)
    {
        var d = b - a;
        var length = d.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (orientation / length);
    }

    /// <summary>The offset at a corner that moves both edges out by one unit, limited at sharp spikes.</summary>
    private static Vector2 Miter(Vector2 n0, Vector2 n1)
    {
        // Dividing the sum of the normals by 1 + dot gives a vector that reaches exactly 1 along
        // both. Normals (1, 0) and (0, 1) have dot 0 and give (1, 1). When the line turns straight
        // back the divisor nears zero, and the first normal is used instead.
        var denominator = 1f + Vector2.Dot(n0, n1);
        if (denominator < 1e-3f)
        {
            return n0;
        }
        var m = (n0 + n1) / denominator;
        var length = m.Length();
        // Past the limit the direction stays and the length is cut, so a spike is blunted instead
        // of shooting far out.
        return length > MiterLimit ? m * (MiterLimit / length) : m;
    }

    /// <summary>Copies the outline without repeated points (and without a closing repeat).</summary>
    private int Clean(ReadOnlySpan<Vector2> outline, bool closed)
    {
        if (_points.Length < outline.Length)
        {
            var size = Math.Max(outline.Length, _points.Length * 2);
            _points = new Vector2[size];
            _miters = new Vector2[size];
        }
        var n = 0;
        foreach (var p in outline)
        {
            // Measured from the last point kept, not the last one read, so a run of tiny steps
            // still yields a point once it has moved far enough. Repeats would give edges without
            // a direction.
            if (n == 0 || Vector2.DistanceSquared(p, _points[n - 1]) > 1e-6f)
            {
                _points[n++] = p;
            }
        }
        if (closed && n > 1 && Vector2.DistanceSquared(_points[0], _points[n - 1]) <= 1e-6f)
        {
            n--;
        }
        // Only this many entries are valid; what follows in the buffer is left from earlier
        // shapes.
        return n;
    }

    /// <summary>
    /// The share of the way down from the smallest y, which is the top in window pixels: y 25 in a
    /// shape from 10 to 40 is an even mix.
    /// </summary>
    private static Platform.Drawing.Color Shade(Platform.Drawing.Color top, Platform.Drawing.Color bottom, float y, float yTop, float height) =>
        top == bottom ? top : Platform.Drawing.Color.Lerp(top, bottom, (y - yTop) / height);
}
