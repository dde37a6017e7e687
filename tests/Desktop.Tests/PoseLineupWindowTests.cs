using Platform.Drawing;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The lineup of the rigs' poses in the real window (kept as "poses.png" in AMIR_SHOTS when it names a folder):
/// Amir in each pose above, the poses beside a partner in the middle, the younger selves and what is worn below.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class PoseLineupWindowTests
{
    // The parcel's kraft paper, in Amir's arms in the top row.
    private static bool Kraft(RlColor c) => c.R > 170 && c.R < 215 && c.G > 125 && c.G < 165 && c.B > 70 && c.B < 110 && c.R > c.B + 70;

    // Teymoor's knitted rose scarf, worn in the bottom row.
    private static bool Rose(RlColor c) => c.R > 150 && c.G < 100 && c.B > 80 && c.B < 130 && c.R > c.G + 70;

    [Fact]
    public void ThePosesHoldTheirPropsAndTheWornThingsAreDrawn()
    {
        var shot = GameRun.Keep(30, "poses.png", "--scene", "PoseLineup");

        Assert.True(shot.Count(new RectF(0, 0, shot.Width, shot.Height / 3f), Kraft) > 40, "no parcel carried in the top row");
        Assert.True(shot.Count(new RectF(shot.Width * 0.8f, shot.Height * 2 / 3f, shot.Width * 0.2f, shot.Height / 3f), Rose) > 10,
            "no scarf on Teymoor in the bottom row");
    }
}
