using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Desktop.Drawing;

/// <summary>
/// Pixels packed as runs: baked drawings are mostly flat colour and clear margins. Each piece starts
/// with a signed 32-bit count: n &gt; 0 is one pixel repeated n times, n &lt; 0 is -n pixels as they are.
/// </summary>
public static class RunLength
{
    private const int ShortestRun = 3;

    public static byte[] Pack(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        using var packed = new MemoryStream(rgba.Length / 8 + 16);
        Span<byte> word = stackalloc byte[4];
        var i = 0;
        while (i < pixels.Length)
        {
            var run = RunAt(pixels, i);
            if (run >= ShortestRun)
            {
                Write(packed, word, run);
                packed.Write(MemoryMarshal.AsBytes(pixels.Slice(i, 1)));
                i += run;
                continue;
            }
            var start = i;
            while (i < pixels.Length && RunAt(pixels, i) < ShortestRun)
            {
                i++;
            }
            Write(packed, word, start - i);
            packed.Write(MemoryMarshal.AsBytes(pixels[start..i]));
        }
        return packed.ToArray();
    }

    /// <summary>Whether the packed bytes make exactly as many pixels as <paramref name="into"/> holds; it is filled.</summary>
    public static bool TryUnpack(ReadOnlySpan<byte> packed, Span<byte> into)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(into);
        var at = 0;
        while (!packed.IsEmpty)
        {
            if (packed.Length < 4)
            {
                return false;
            }
            var count = BinaryPrimitives.ReadInt32LittleEndian(packed);
            packed = packed[4..];
            var length = count > 0 ? (long)count : -(long)count;
            var bytes = count > 0 ? 4 : length * 4;
            if (count == 0 || at + length > pixels.Length || packed.Length < bytes)
            {
                return false;
            }
            var target = pixels.Slice(at, (int)length);
            if (count > 0)
            {
                target.Fill(MemoryMarshal.Read<uint>(packed));
            }
            else
            {
                MemoryMarshal.Cast<byte, uint>(packed[..(int)bytes]).CopyTo(target);
            }
            packed = packed[(int)bytes..];
            at += (int)length;
        }
        return at == pixels.Length;
    }

    private static int RunAt(ReadOnlySpan<uint> pixels, int i)
    {
        var n = 1;
        while (i + n < pixels.Length && pixels[i + n] == pixels[i] && n < int.MaxValue)
        {
            n++;
        }
        return n;
    }

    private static void Write(Stream to, Span<byte> word, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(word, value);
        to.Write(word);
    }
}
