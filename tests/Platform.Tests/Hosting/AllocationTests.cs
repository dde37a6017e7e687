/*
 * Runs 100 frames of a warmed-up bench scene and requires that they allocate no managed memory,
 * then checks movement and routine resumes.
 */
using Bench;

namespace Platform.Tests.Hosting;

public sealed class AllocationTests
{
    [Fact]
    public void SteadyStateFrameOfTheBenchSceneAllocatesNothing()
    {
        using var scene = new BenchScene();
        scene.WarmUp();
        var resumesBefore = scene.Resumes;
        var moverStart = scene.Movers[0].transform.position;

        // The counter covers the current thread only, so allocations on other threads do not show
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did the work being measured: objects moved and routines resumed.
        Assert.NotEqual(moverStart, scene.Movers[0].transform.position);
        Assert.InRange(scene.Resumes - resumesBefore, BenchScene.WaiterCount, int.MaxValue);
    }
}
