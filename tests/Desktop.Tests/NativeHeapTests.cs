using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The C library's allocator gives freed blocks back to the system once the game has set its thresholds.</summary>
public sealed unsafe class NativeHeapTests
{
    private const int MiB = 1024 * 1024;

    [Fact]
    public void BlocksFreedAfterALargerOneAreGivenBack()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        NativeHeap.KeepLean();
        // A large block freed first (below 32 MiB): glibc left to itself would take every smaller block from its heap from then on.
        NativeMemory.Free(Touched(16 * MiB));
        var blocks = new List<nint>();
        var between = new List<nint>();
        for (var i = 0; i < 64; i++)
        {
            blocks.Add((nint)Touched(MiB));
            // Small blocks kept between them, so the heap could not give them back by shrinking from its top.
            between.Add((nint)Touched(64));
        }
        var held = Resident();
        foreach (var block in blocks)
        {
            NativeMemory.Free((void*)block);
        }
        var left = Resident();
        foreach (var block in between)
        {
            NativeMemory.Free((void*)block);
        }

        Assert.True(held - left > 48L * MiB, $"only {(held - left) / MiB} MiB of 64 given back");
    }

    private static byte* Touched(int bytes)
    {
        var block = (byte*)NativeMemory.Alloc((nuint)bytes);
        new Span<byte>(block, bytes).Fill(1);
        return block;
    }

    // Resident pages of the process, in bytes (the second field of statm).
    private static long Resident() => long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;
}
