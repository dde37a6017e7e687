using System.Diagnostics;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The start-up figures' reference: an empty Raylib window of the game's size with the audio device open,
/// one frame shown, closed. It says when its frame was shown as the game's log does.
/// </summary>
public static class EmptyWindow
{
    public static void Run(string size)
    {
        var (width, height) = LaunchFigures.SizeOf(size);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "empty");
        Raylib.InitAudioDevice();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
        var launched = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"First frame shown {launched:F0} ms after launch");
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}
