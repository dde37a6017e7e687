using Bench;

namespace Game.Tests.Characters;

public sealed class FollowerAllocationTests
{
    [Fact]
    public void AFrameWithEightFollowersWalkingAfterThePlayerAllocatesNothing()
    {
        using var scene = new FollowerBenchScene();
        scene.WarmUp();
        var playerStart = scene.Player.transform.position.X;
        var castStart = new float[FollowerBenchScene.CastSize];
        for (var i = 0; i < castStart.Length; i++)
        {
            castStart[i] = scene.Cast[i].transform.position.X;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did the work being measured: everyone walked 100 frames at 3 units per second,
        // and the cast is still on screen, checked every frame.
        Assert.False(scene.Player.isRunning);
        Assert.Equal(playerStart + 5f, scene.Player.transform.position.X, 2);
        for (var i = 0; i < castStart.Length; i++)
        {
            Assert.InRange(scene.Cast[i].transform.position.X - castStart[i], 4.5f, 5.5f);
        }
        Assert.Equal(FollowerBenchScene.CastSize, scene.Spawner.previousStep.Count);
    }
}
