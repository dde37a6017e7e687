using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Keeps the Linux sound system (ALSA) from writing its own errors to the console: without a card it
/// prints a dozen lines while the audio device looks for one. The game tells what matters in its log.
/// </summary>
public static unsafe class QuietSoundSystem
{
    /// <summary>Hands ALSA an error handler that drops its messages; nothing where ALSA is not there.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Drop);
        }
    }

    // ALSA calls it as a C function with a format and its arguments after these; they are not read.
    [UnmanagedCallersOnly]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
