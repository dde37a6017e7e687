/*
 * Checks the packer on pages of 64 by 64. The theory gives each layout to a fresh packer in its
 * listed order and compares every accepted place with the ones before it, while the fact tries
 * sizes that are too large or only just fit.
 */
using Desktop.Drawing;

namespace Desktop.Tests;

public class SkylinePackerTests
{
    /// <summary>
    /// The strips need every row of the page: 16, then two of 16 side by side, then 32 make 64, so
    /// one wasted row would fail the test.
    /// </summary>
    public static TheoryData<string, (int W, int H)[]> Layouts => new()
    {
        { "one row of equals", [(10, 10), (10, 10), (10, 10), (10, 10)] },
        { "tall then short", [(8, 40), (30, 5), (30, 5), (20, 20), (2, 2)] },
        { "the whole page", [(64, 64)] },
        { "strips that fill the page", [(64, 16), (32, 16), (32, 16), (64, 32)] },
        { "many small", [.. Enumerable.Repeat((7, 3), 120)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void PlacesEveryRectangleInsideThePageWithoutOverlap(string layout, (int W, int H)[] sizes)
    {
        var packer = new SkylinePacker(64, 64);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryPlace(w, h, out var x, out var y), $"{layout}: {w} x {h} found no place after {placed.Count}");
            Assert.InRange(x, 0, 64 - w);
            Assert.InRange(y, 0, 64 - h);
            foreach (var p in placed)
            {
                // Touching edges count as apart: a rectangle 10 wide at x 0 and another at x 10
                // pass.
                var apart = x >= p.X + p.W || p.X >= x + w || y >= p.Y + p.H || p.Y >= y + h;
                Assert.True(apart, $"{layout}: {w} x {h} at {x},{y} overlaps {p}");
            }
            placed.Add((x, y, w, h));
        }
        Assert.Equal(placed.Max(p => p.Y + p.H), packer.UsedHeight);
    }

    [Fact]
    public void RefusesWhatDoesNotFitAndStillPlacesWhatDoes()
    {
        var packer = new SkylinePacker(64, 64);
        Assert.False(packer.TryPlace(65, 1, out _, out _));
        Assert.False(packer.TryPlace(1, 65, out _, out _));
        Assert.True(packer.TryPlace(64, 60, out _, out _));

        // The 64 x 60 block leaves four rows: too few for a height of 5, just enough for a height
        // of 4 at y 60.
        Assert.False(packer.TryPlace(10, 5, out _, out _));
        Assert.True(packer.TryPlace(64, 4, out _, out var y));
        Assert.Equal(60, y);
        Assert.False(packer.TryPlace(1, 1, out _, out _));
    }
}
