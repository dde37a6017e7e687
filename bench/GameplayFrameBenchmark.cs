using BenchmarkDotNet.Attributes;
using Game.Flow;
using Game.Saves;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// Headless frames of the shipped gameplay scene, loaded from content/ by the content loader: Amir
/// walking to and fro along the street with the camera easing after him; the same with the sample
/// dialogue's first line typing in the panel (the camera in its dialogue zoom); the same with a car
/// driving by, a full load in the HUD with the edge circle toward the target house, and a coin flying to
/// the counter; and all of it at once in the rain, the street at its heaviest. A typing measurement is
/// one line typed from its start over <see cref="HeaviestStreet.TypingFrames"/> frames, reported per frame.
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBenchmark
{
    private HeadlessHost _headless = null!;
    private HeaviestStreet _street = null!;

    [GlobalSetup(Target = nameof(Walking))]
    public void SetupWalking() => Setup(delivery: false, dialogue: false, rain: false);

    [GlobalSetup(Target = nameof(WalkingWhileALineTypes))]
    public void SetupTyping() => Setup(delivery: false, dialogue: true, rain: false);

    [GlobalSetup(Target = nameof(WalkingPastACarWithTheHudAndAFlyingCoin))]
    public void SetupDelivery() => Setup(delivery: true, dialogue: false, rain: false);

    [GlobalSetup(Target = nameof(TheStreetAtItsHeaviest))]
    public void SetupHeaviest() => Setup(delivery: true, dialogue: true, rain: true);

    [GlobalCleanup]
    public void Cleanup() => _headless.Dispose();

    [Benchmark]
    public void Walking() => _street.Frame();

    [Benchmark(OperationsPerInvoke = HeaviestStreet.TypingFrames)]
    public void WalkingWhileALineTypes() => _street.TypeALine();

    [Benchmark]
    public void WalkingPastACarWithTheHudAndAFlyingCoin() => _street.Frame();

    [Benchmark(OperationsPerInvoke = HeaviestStreet.TypingFrames)]
    public void TheStreetAtItsHeaviest() => _street.TypeALine();

    private void Setup(bool delivery, bool dialogue, bool rain)
    {
        _headless = new HeadlessHost();
        var host = _headless.Host;
        Game.Flow.GameContent.Loader(Path.Combine(Solution.Folder(), "content")).Load(host);
        // A launch after the first: the street, not the intro.
        host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        _street = HeaviestStreet.Arrange(host, () => host.RunFrame(HeadlessHost.FrameStep), rain, delivery, dialogue);
    }
}
