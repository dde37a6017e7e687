using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The window system reached before the window library is asked for a window: on X, once that library fails
/// to open the display it goes on into its GL set-up and the process dies there, so the display is opened
/// here first. The connection is held until the window has its own: an X server that loses its last client
/// resets, and a window asked for meanwhile would find no display. Wayland, other systems and a machine
/// without libX11 are left to the library itself.
/// </summary>
public sealed unsafe class WindowSystem : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private WindowSystem(nint display, delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>A connection to the display, or null: with the reason no window can be opened, or none where one may be.</summary>
    public static WindowSystem? Connect(out string? unreachable)
    {
        unreachable = null;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            unreachable = "No display: DISPLAY is not set.";
            return null;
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
            unreachable = $"The display {name} cannot be opened.";
            return null;
        }
        return new WindowSystem(display, (delegate* unmanaged<nint, int>)close);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _close(_display);
            _display = 0;
        }
    }
}
