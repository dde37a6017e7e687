using Raylib_cs;

namespace Desktop;

/// <summary>The game's icon on its window (the task bar's, the window switcher's), from the pictures beside the game.</summary>
public static class WindowIcon
{
    // The sizes desktops pick from; the window system scales the nearest.
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "icon");

    /// <summary>Sets the pictures found; a missing one is left out, and with none the window keeps the system's icon.</summary>
    public static unsafe void Set()
    {
        var images = new Image[Sizes.Length];
        var count = 0;
        foreach (var size in Sizes)
        {
            var file = Path.Combine(Folder, $"amir-{size}.png");
            if (File.Exists(file))
            {
                var image = Raylib.LoadImage(file);
                if (image.Width > 0)
                {
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    images[count++] = image;
                }
            }
        }
        if (count == 0)
        {
            return;
        }
        fixed (Image* first = images)
        {
            Raylib.SetWindowIcons(first, count);
        }
        // The window system keeps its own copy of the pixels.
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(images[i]);
        }
    }
}
