using Game.Saves;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>The intro of a new game in the window, for a player who has seen it before: the ring that fills while Space is held.</summary>
[Collection(GameplayScenes.Name)]
public sealed class IntroWindowTests() : GameplayWindowTest("amir-intro-test-")
{
    // The ring's lit dots.
    private static bool Lit(RlColor c) => c.R < 140 && c.G > 200 && c.B > 190;

    [Fact]
    public void HoldingSpaceFillsTheSkipRingInTheCorner()
    {
        var dataDir = Directory.CreateDirectory(Path.Combine(Folder, "data")).FullName;
        var comforts = new SettingsStore(Path.Combine(dataDir, GameHost.PreferencesFile), DevLog.Silent);
        comforts.Set(SaveKeys.IntroSeen, 1);
        comforts.Save();

        var shot = GameRun.KeepIn(dataDir, null, 260, "intro-skip-ring.png", "--scene", Scene, "--window", $"{Width}x{Height}", "--press-key", "Space@200-300");

        // The ring stands in the top left corner: 96 canvas units across, 40 in from the edges.
        var ring = ScenePlaces.ToScreen(new Platform.Drawing.RectF(54, 1080 - 40 - 60 - 48, 96, 96), Width, Height);
        Assert.True(shot.Count(ring, Lit) > 20, $"no lit dots of the ring at {ring}");
    }
}
