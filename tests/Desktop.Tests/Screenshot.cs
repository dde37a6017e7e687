/*
 * Loads a picture through raylib into a managed array and answers questions about its colours. The
 * region methods walk their rectangle through Pixels, which rounds it outwards and clips it to the
 * picture, so callers may pass fractional or overhanging rectangles. Colours are compared by red,
 * green and blue, while the tests that callers pass in see the whole pixel. Once Load has
 * returned, an instance holds no native memory and needs no disposal.
 */
using Platform.Drawing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>A saved frame's pixels, and the few questions the window tests ask about regions of it.</summary>
public sealed unsafe class Screenshot
{
    private readonly RlColor[] _pixels;

    private Screenshot(int width, int height, RlColor[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Rows are stored one after another from the top. An x past Width lands in a later row instead
    /// of throwing, so coordinates must already be in range, as those from Pixels are.
    /// </summary>
    public RlColor this[int x, int y] => _pixels[y * Width + x];

    public static Screenshot Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        // A failed load gives an image of zero width, so this stops before the colours are read
        // and names the path.
        Assert.True(image.Width > 0, $"Not a picture: {path}");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // ToArray copies the colours into managed memory before the finally blocks free
                // the native buffers.
                return new Screenshot(image.Width, image.Height, new ReadOnlySpan<RlColor>(colors, image.Width * image.Height).ToArray());
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels in the (pixel) rectangle that satisfy the test.</summary>
    public int Count(RectF area, Func<RlColor, bool> test)
    {
        var count = 0;
        foreach (var (x, y) in Pixels(area))
        {
            if (test(this[x, y]))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The leftmost and rightmost columns in the rectangle holding a pixel that satisfies the test.</summary>
    public (int Left, int Right)? Extent(RectF area, Func<RlColor, bool> test)
    {
        // These starting values are crossed, so left stays greater than right until a pixel
        // matches, and the result is then null. A single matching column gives left equal to
        // right.
        int left = int.MaxValue, right = int.MinValue;
        foreach (var (x, y) in Pixels(area))
        {
            if (test(this[x, y]))
            {
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        return left <= right ? (left, right) : null;
    }

    public (float R, float G, float B) Mean(RectF area)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        foreach (var (x, y) in Pixels(area))
        {
            var c = this[x, y];
            r += c.R;
            g += c.G;
            b += c.B;
            n++;
        }
        // A rectangle wholly outside the picture has no pixels and gives zeros, which reads the
        // same as pure black.
        return n == 0 ? default : (r / n, g / n, b / n);
    }

    /// <summary>The colour most pixels of the rectangle have: the background of a label.</summary>
    public RlColor MostCommon(RectF area)
    {
        var counts = new Dictionary<int, int>();
        foreach (var (x, y) in Pixels(area))
        {
            var c = this[x, y];
            // Packs the colour as 0xRRGGBB, so pixels that differ only in alpha are counted
            // together.
            var key = c.R << 16 | c.G << 8 | c.B;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // MaxBy throws on an empty dictionary, so the rectangle must cover at least one pixel.
        var best = counts.MaxBy(static kv => kv.Value).Key;
        return new RlColor((byte)(best >> 16), (byte)(best >> 8), (byte)best, (byte)255);
    }

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        foreach (var c in _pixels)
        {
            seen.Add(c.R << 16 | c.G << 8 | c.B);
        }
        return seen.Count;
    }

    /// <summary>Pixels of the rectangle that differ from the same pixels of another frame.</summary>
    public int Differences(Screenshot other, RectF area, int tolerance = 40)
    {
        var count = 0;
        foreach (var (x, y) in Pixels(area))
        {
            // The bounds come from this picture, so the other one must have the same size for x
            // and y to mean the same place.
            if (Distance(this[x, y], other[x, y]) > tolerance)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Runs from 0 for equal colours to 765 (3 × 255) between black and white.
    /// </summary>
    public static int Distance(RlColor a, RlColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private IEnumerable<(int X, int Y)> Pixels(RectF area)
    {
        // For X = 10.4 and a width of 5, the floor is 10 and the ceiling of 15.4 is 16, so columns
        // 10 to 15 are visited, including those only partly covered.
        var x0 = Math.Clamp((int)MathF.Floor(area.X), 0, Width);
        var x1 = Math.Clamp((int)MathF.Ceiling(area.XMax), 0, Width);
        var y0 = Math.Clamp((int)MathF.Floor(area.Y), 0, Height);
        var y1 = Math.Clamp((int)MathF.Ceiling(area.YMax), 0, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                yield return (x, y);
            }
        }
    }
}
