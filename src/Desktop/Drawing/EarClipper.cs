/*
 * Cuts a polygon into triangles by repeatedly removing a corner whose triangle holds no other
 * remaining point. Triangulate keeps the uncut corners as indices in a shared list, which IsEar
 * scans, so one instance can't serve two calls at once. Each cut removes one corner and the
 * closing fan covers the rest, giving n - 2 triangles for n points.
 */
using System.Numerics;

namespace Desktop.Drawing;

/// <summary>
/// Triangulates a simple polygon, convex or not, by clipping ears. Output is index triples into the
/// input points. Buffers are reused between calls.
/// </summary>
public sealed class EarClipper
{
    private readonly List<int> _remaining = [];

    public void Triangulate(ReadOnlySpan<Vector2> points, List<int> triangles)
    {
        // The caller's list is emptied first, so fewer than three points leave it empty.
        triangles.Clear();
        var n = points.Length;
        if (n < 3)
        {
            return;
        }
        _remaining.Clear();
        var counterClockwise = SignedArea(points) > 0f;
        for (var i = 0; i < n; i++)
        {
            // Clockwise input is walked backwards, because IsEar takes a positive cross product as
            // convex.
            _remaining.Add(counterClockwise ? i : n - 1 - i);
        }
        var misses = 0;
        var at = 0;
        while (_remaining.Count > 3)
        {
            var count = _remaining.Count;
            // A full round without an ear ends the search, which would otherwise loop forever.
            if (misses >= count)
            {
                // Self-touching or degenerate outline: no ear left, so close what remains as a fan.
                break;
            }
            at %= count;
            var prev = _remaining[(at + count - 1) % count];
            var cur = _remaining[at];
            var next = _remaining[(at + 1) % count];
            if (IsEar(points, prev, cur, next))
            {
                triangles.Add(prev);
                triangles.Add(cur);
                triangles.Add(next);
                // The next corner slides into this position, so the index stays put and the miss
                // count restarts.
                _remaining.RemoveAt(at);
                misses = 0;
            }
            else
            {
                at++;
                misses++;
            }
        }
        // With three corners left this adds the last triangle.
        for (var i = 1; i + 1 < _remaining.Count; i++)
        {
            triangles.Add(_remaining[0]);
            triangles.Add(_remaining[i]);
            triangles.Add(_remaining[i + 1]);
        }
    }

    /// <summary>
    /// Shoelace sum: (0,0), (1,0), (1,1), (0,1) gives +1, and the reverse order -1.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var area = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            area += points[j].X * points[i].Y - points[i].X * points[j].Y;
        }
        return area / 2f;
    }

    private bool IsEar(ReadOnlySpan<Vector2> p, int prev, int cur, int next)
    {
        var a = p[prev];
        var b = p[cur];
        var c = p[next];
        // Reflex and nearly straight corners are no ears.
        if (Cross(a, b, c) <= 1e-9f)
        {
            return false;
        }
        foreach (var k in _remaining)
        {
            if (k == prev || k == cur || k == next)
            {
                continue;
            }
            var q = p[k];
            // Repeated points at a corner's position would otherwise block the ear.
            if (q == a || q == b || q == c)
            {
                continue;
            }
            // Points on an edge count as inside.
            if (Cross(a, b, q) >= 0f && Cross(b, c, q) >= 0f && Cross(c, a, q) >= 0f)
            {
                return false;
            }
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
