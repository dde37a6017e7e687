using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>One headless frame of the bench scene, in steady state.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private BenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        _scene.WarmUp();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
