using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>One headless frame of the street with eight followers walking after the player, in steady state.</summary>
[MemoryDiagnoser]
public class CastFrameBenchmark
{
    private FollowerBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new FollowerBenchScene();
        _scene.WarmUp();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
