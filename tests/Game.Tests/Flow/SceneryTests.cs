/*
 * Checks the two moving parts of the cutscene, InfiniteBackground and CarCutsceneMovement, on a
 * headless host stepped at 60 frames a second. Tiles are 20 units wide and move towards positive
 * X; one that has gone its full width is put behind the last and moves to the end of its list.
 * Expected positions are worked out from speed and frame count, so the tests depend on the fixed
 * frame length.
 */
using System.Numerics;
using Game.Flow;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Flow;

/// <summary>The cutscene's movement: endless scenery tiles and a car that bobs on the spot with turning wheels.</summary>
public class SceneryTests
{
    private static HeadlessHost Host()
    {
        var headless = new HeadlessHost();
        headless.Host.Scenes.CreateScene("Test");
        return headless;
    }

    /// <summary>
    /// The height of 100 is there to be checked later: scrolling and recycling may change X but
    /// must leave Y alone.
    /// </summary>
    private static Transform Tile(GameHost host, Transform parent, float x)
    {
        var tile = host.CreateObject("Tile", parent).transform;
        tile.position = new Vector3(x, 100, 0);
        return tile;
    }

    /// <summary>
    /// The X value is where the front tile stands after the step, not before it. With 20 the back
    /// tile is then at 0 and the front one goes to -20; with 19.99 it stays.
    /// </summary>
    [Theory]
    [InlineData(19.99f, false)]
    [InlineData(20f, true)]
    public void ATileThatHasPassedItsWidthGoesOneWidthBehindTheLastInTheSameFrame(float x, bool recycled)
    {
        using var headless = Host();
        var host = headless.Host;
        var root = host.CreateObject("Scenery");
        // Starts one frame's travel short of the target, 1 unit per second for 1/60 s, so the
        // single step lands on x and the recycling has to happen in that same frame.
        var front = Tile(host, root.transform, x - 1f / 60f);
        var back = Tile(host, root.transform, x - 20f - 1f / 60f);
        var scenery = root.AddComponent<InfiniteBackground>();
        scenery.speedBG = 1f;
        scenery.backgrounds = [front, back];

        headless.Step();

        Assert.Equal(recycled ? back.position.X - 20f : x, front.position.X, 0.0001f);
        Assert.Same(recycled ? back : front, scenery.backgrounds[0]);
        Assert.Equal(100f, front.position.Y);
    }

    [Fact]
    public void TwoChainsScrollAtTheirOwnSpeedsAndNeverOpenAGap()
    {
        using var headless = Host();
        var host = headless.Host;
        var root = host.CreateObject("Scenery");
        List<Transform> hills = [Tile(host, root.transform, 0), Tile(host, root.transform, -20)];
        List<Transform> road = [Tile(host, root.transform, 0), Tile(host, root.transform, -20)];
        var scenery = root.AddComponent<InfiniteBackground>();
        scenery.speedBG = 1.6f;
        scenery.speedRoad = 7f;
        // Copies the list: the component reorders its own when it recycles, while hills[0] goes on
        // naming the same tile.
        scenery.backgrounds = [.. hills];
        scenery.roadTiles = [.. road];

        headless.StepSeconds(1f);
        Assert.Equal(1.6f, hills[0].position.X, 0.05f);
        Assert.Equal(7f, road[0].position.X, 0.05f);
        // Ten more seconds carry the road to about 77 units, enough for three recyclings. The gap
        // is checked in every frame, since an error of one frame's travel would show as a crack
        // between tiles.
        for (var i = 0; i < 600; i++)
        {
            headless.Step();
            foreach (var chain in new[] { scenery.backgrounds, scenery.roadTiles })
            {
                Assert.Equal(20f, chain[0].position.X - chain[1].position.X, 0.001f);
                Assert.True(chain[0].position.X < 20f && chain[1].position.X >= -20f);
            }
        }
    }

    [Fact]
    public void CarsBobOnTheGameClockWhenEverTheyStartedAndTheirWheelsTurn()
    {
        using var headless = Host();
        var host = headless.Host;
        CarCutsceneMovement Car(float x)
        {
            var car = host.CreateObject("Car");
            car.transform.position = new Vector3(x, -1.25f, 0);
            var movement = car.AddComponent<CarCutsceneMovement>();
            movement.leftWheel = host.CreateObject("Wheel", car.transform).transform;
            return movement;
        }
        var first = Car(0);
        // The second car starts 0.37 s late on purpose. If the bob ran on each car's own age, the
        // two heights compared below would differ.
        headless.StepSeconds(0.37f);
        var second = Car(5);

        headless.Step(7);

        Assert.Equal(new Vector3(0, -1.25f, 0), first.startPos);
        // The bob is an offset from startPos taken from the game clock, at most 0.05 either way,
        // so it cannot add up and make the car drift.
        var bob = MathF.Sin(host.Time.time * 8f) * 0.05f;
        Assert.Equal(-1.25f + bob, first.transform.position.Y, 0.0001f);
        Assert.Equal(first.transform.position.Y, second.transform.position.Y, 0.0001f);
        Assert.Equal(5f, second.transform.position.X);
        // The wheel, in contrast, turns from the car's own start: 7 frames at -360 per second give
        // -42, although the clock is far beyond 7 frames.
        Assert.Equal(-360f * 7f / 60f, second.leftWheel!.localRotation, 0.01f);
    }
}
