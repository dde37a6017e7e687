/*
 * Checks the run-length packing of RGBA pixels both ways: pictures with and without runs survive a
 * round trip, and unpacking returns false for bytes that do not exactly fill the target.
 */
using Desktop.Drawing;

namespace Desktop.Tests;

public class RunLengthTests
{
    /// <summary>
    /// The multiplier is odd, so 300 different numbers stay different after wrapping to 32 bits,
    /// leaving no runs.
    /// </summary>
    public static TheoryData<string, uint[]> Pictures => new()
    {
        { "one pixel", [0xFF00FF00] },
        { "all clear", new uint[500] },
        { "no two alike", [.. Enumerable.Range(1, 300).Select(i => (uint)(i * 2654435761u))] },
        { "two alike between others", [1, 2, 2, 3, 4, 4, 5] },
        { "runs, noise and runs", [.. Enumerable.Repeat(0u, 40), 9, 8, 7, .. Enumerable.Repeat(0xFFFFFFFFu, 3), 6, .. Enumerable.Repeat(5u, 100)] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PixelsComeBackAsTheyWent(string picture, uint[] pixels)
    {
        var rgba = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        var packed = RunLength.Pack(rgba);
        var back = new byte[rgba.Length];

        Assert.True(RunLength.TryUnpack(packed, back), picture);
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void DamagedOrMismatchedBytesAreRefused()
    {
        var rgba = new byte[4 * 64];
        // Byte 100 lies in pixel 25, so the picture is 25 clear pixels, a different one, then 38
        // clear.
        rgba[100] = 7;
        var packed = RunLength.Pack(rgba);

        Assert.False(RunLength.TryUnpack(packed, new byte[4 * 63]), "too many pixels for the picture");
        Assert.False(RunLength.TryUnpack(packed, new byte[4 * 65]), "too few pixels for the picture");
        Assert.False(RunLength.TryUnpack(packed.AsSpan(0, packed.Length - 1), new byte[rgba.Length]), "cut short");
        Assert.False(RunLength.TryUnpack([0, 0, 0, 0], new byte[4]), "a count of nothing");
        // Read as a little-endian int these four bytes are int.MinValue, which has no positive
        // counterpart: negating it overflows.
        Assert.False(RunLength.TryUnpack([0, 0, 0, 0x80, 1, 2, 3, 4], new byte[4]), "the most negative count");
    }
}
