using Bench;
using Game.Delivery;
using Platform.Drawing;

namespace Desktop.Tests;

/// <summary>The street at its heaviest drawn in a window in this process: its batches, its bytes, its bakes.</summary>
[Collection(InProcessWindow.Name)]
public class GameplayDrawWindowTests
{
    [Fact]
    public void TheHeaviestStreetGoesToTheScreenInAFewBatchesAllocatesNothingAndBakesOnlyWhatIsNearTheView()
    {
        VirtualDisplay.Shared.UseInThisProcess();
        // Long enough for the sample's first line to be typed out at its voice's pace.
        using var session = GameplaySession.Open(1280, 720, settleFrames: 480);
        var renderer = session.Renderer;
        var most = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            session.Street.Frame();
            most = Math.Max(most, renderer.DrawCalls);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(most, 1, 16);
        var (near, far) = NearAndFar(session);
        Assert.True(renderer.Holds(near), "the car beside Amir is not baked");
        Assert.False(renderer.Holds(far), "a drawing at the far end of the street is baked");

        session.Host.Scenes.LoadSceneNow("Menu");
        session.Host.RunFrame(GameWindow.ScriptedStep);
        session.Host.RunFrame(GameWindow.ScriptedStep);

        Assert.False(renderer.Holds(near), "the street's car is still baked on the menu");
    }

    /// <summary>The car's drawing, and the drawing of the sprite farthest from Amir that no sprite near him shares.</summary>
    private static (Art Near, Art Far) NearAndFar(GameplaySession session)
    {
        var host = session.Host;
        var wheels = new List<CarWheel>();
        host.Scenes.FindComponents(wheels);
        var car = wheels[0].transform.parent!.sceneObject.GetComponent<SpriteRenderer>()!.art!;
        var sprites = new List<SpriteRenderer>();
        host.Scenes.FindComponents(sprites);
        // Amir walks between -20 and -4; the camera follows him.
        static float Away(SpriteRenderer s) => MathF.Abs(s.transform.position.X + 12f);
        var farthest = sprites.Where(s => s.art is not null && s.isActiveAndEnabled && !sprites.Any(o => o.art == s.art && Away(o) < 40f))
            .MaxBy(Away)!;
        Assert.True(Away(farthest) > 40f, $"no drawing of its own far from Amir ({farthest.art})");
        return (car, farthest.art!);
    }
}
