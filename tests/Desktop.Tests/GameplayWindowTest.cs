using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// A test of the gameplay scene in a 1280 × 720 window, with a folder of its own for saves and pictures
/// that is deleted when the test ends.
/// </summary>
public abstract class GameplayWindowTest(string folderPrefix) : IDisposable
{
    protected const int Width = 1280;
    protected const int Height = 720;
    protected const string Scene = "Remake_Gameplay";

    protected string Folder { get; } = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    /// <summary>The cream card of the dialogue and shop panels.</summary>
    protected static bool PanelCream(RlColor c) => c.R > 235 && c.G > 225 && c.B > 200;

    /// <summary>The panels' dark ink.</summary>
    protected static bool PanelInk(RlColor c) => c.R < 110 && c.G < 100 && c.B < 90;

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
