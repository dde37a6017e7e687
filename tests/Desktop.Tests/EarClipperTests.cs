using System.Numerics;
using Desktop.Drawing;

namespace Desktop.Tests;

public class EarClipperTests
{
    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "square", [new(0, 0), new(2, 0), new(2, 2), new(0, 2)] },
        { "L shape", [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "L shape, clockwise", [new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0), new(0, 0)] },
        { "stepped parapet", [new(-2, 0), new(2, 0), new(2, 0.3f), new(1, 0.3f), new(1, 0.6f), new(-1, 0.6f), new(-1, 0.3f), new(-2, 0.3f)] },
        { "five-pointed star", Star(5, 1f, 0.4f) },
        { "collinear points on an edge", [new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2)] },
        { "comb", [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void TrianglesTileThePolygonExactly(string name, Vector2[] outline)
    {
        var triangles = new List<int>();

        new EarClipper().Triangulate(outline, triangles);

        // A simple polygon of n corners splits into n - 2 triangles: the outline of 5 points, one
        // of them on an edge, must still give 3, that is 9 indices.
        Assert.True(triangles.Count == 3 * (outline.Length - 2), $"{name}: {triangles.Count / 3} triangles");
        var orientation = 0f;
        var covered = 0f;
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var area = EarClipper.SignedArea([outline[triangles[t]], outline[triangles[t + 1]], outline[triangles[t + 2]]]);
            // The first triangle with a nonzero area sets the winding for the rest; slivers under
            // 1e-5 pass either way.
            orientation = orientation == 0f ? MathF.Sign(area) : orientation;
            Assert.True(MathF.Sign(area) == orientation || MathF.Abs(area) < 1e-5f, $"{name}: triangle {t / 3} is wound the other way");
            covered += MathF.Abs(area);
        }
        // Triangles outside the outline, or overlapping, would cover more than its area.
        Assert.Equal(MathF.Abs(EarClipper.SignedArea(outline)), covered, 3);
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            // Five points give 10 corners, 36 degrees apart, even ones outer and odd ones inner.
            var angle = i * MathF.PI / points;
            var radius = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return outline;
    }
}
