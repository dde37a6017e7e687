using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Native memory given back to the system. glibc keeps what the process frees for reuse, and raises its
/// thresholds as it goes: once a large buffer is freed (a bake, a texture the software GL driver held),
/// later ones up to its size come from a heap that is seldom given back, and a scene's worth of them
/// stays resident after the scene. Fixed thresholds keep large blocks mapped on their own, returned when
/// freed; a trim after a scene's bakes are let go returns what the heaps hold free. Nothing happens
/// where the C library is not glibc.
/// </summary>
public static unsafe class NativeHeap
{
    // mallopt's parameters (malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // Blocks from this size are mapped on their own; the heap's free top is given back past the other.
    private const int MappedFrom = 256 * 1024;
    private const int TrimmedPast = 1024 * 1024;

    private static delegate* unmanaged<nuint, int> _trim;

    /// <summary>Sets the allocator's thresholds; at start, before the window and the worker threads allocate.</summary>
    public static void KeepLean()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc) ||
            !NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
        {
            var set = (delegate* unmanaged<int, int, int>)mallopt;
            set(MmapThreshold, MappedFrom);
            set(TrimThreshold, TrimmedPast);
        }
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
        {
            _trim = (delegate* unmanaged<nuint, int>)trim;
        }
    }

    /// <summary>Returns the free memory of every heap to the system (after <see cref="KeepLean"/>; else nothing).</summary>
    public static void GiveBack()
    {
        if (_trim is not null)
        {
            _trim(0);
        }
    }
}
