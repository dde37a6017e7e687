using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Whether the window system can be reached before the window library is asked for a window: on X, once it
/// fails to open the display, that library goes on into its GL set-up and the process dies there, so the
/// display is opened (and closed) here first. Wayland, other systems and a machine without libX11 are left
/// to the library itself.
/// </summary>
public static unsafe class WindowSystem
{
    /// <summary>Why no window can be opened, or null when one may be.</summary>
    public static string? Unreachable()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "No display: DISPLAY is not set.";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return null;
        }
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            return $"The display {name} cannot be opened.";
        }
        ((delegate* unmanaged<nint, int>)close)(display);
        return null;
    }
}
