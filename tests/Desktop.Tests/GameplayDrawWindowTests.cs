using Bench;

namespace Desktop.Tests;

/// <summary>The street at its heaviest drawn in a window in this process: its batches, its bytes, its pages.</summary>
[Collection(InProcessWindow.Name)]
public class GameplayDrawWindowTests
{
    [Fact]
    public void TheHeaviestStreetGoesToTheScreenInAFewBatchesAllocatesNothingAndIsLetGoWithItsScene()
    {
        VirtualDisplay.Shared.UseInThisProcess();
        using var session = GameplaySession.Open(1280, 720, settleFrames: 300);
        var renderer = session.Renderer;
        var most = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            session.Street.Frame();
            most = Math.Max(most, renderer.DrawCalls);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var streetBakes = renderer.BakedNow;
        var streetBytes = renderer.PageBytes;

        Assert.Equal(0, allocated);
        Assert.InRange(most, 1, 16);
        Assert.True(streetBakes > 50, $"the street holds only {streetBakes} drawings");

        session.Host.Scenes.LoadSceneNow("Menu");
        session.Host.RunFrame(GameWindow.ScriptedStep);
        session.Host.RunFrame(GameWindow.ScriptedStep);

        Assert.True(renderer.BakedNow < streetBakes / 2, $"{renderer.BakedNow} drawings kept on the menu, {streetBakes} on the street");
        Assert.True(renderer.PageBytes < streetBytes, $"{renderer.PageBytes} bytes of pages on the menu, {streetBytes} on the street");
    }
}
