using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One frame of the showcase in a real window, drawing included: the street's baked drawings, the
/// walking rig, the rain and the UI with its Persian labels, in steady state. Needs a display: on a
/// machine without one, run it under Xvfb (DISPLAY=:99 after "Xvfb :99 &").
/// </summary>
[MemoryDiagnoser]
public class ShowcaseDrawBenchmark
{
    private ShowcaseSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = ShowcaseSession.Open(1280, 720, vsync: false);
        _session.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark]
    public void Frame() => _session.Step();
}
