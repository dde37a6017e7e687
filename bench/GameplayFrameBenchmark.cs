using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Delivery;
using Game.Dialogue;
using Game.Player;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// Headless frames of the shipped gameplay scene, loaded from content/ by the content loader: the player
/// walking to and fro along the street with the camera easing after him; the same with the sample
/// dialogue's first line typing in the panel (the camera in its dialogue zoom); and the same with a car
/// driving by, a full load in the HUD with the edge circle toward the target house, and a coin flying to
/// the counter. A typing measurement is one line typed from its start over <see cref="TypingFrames"/>
/// frames, reported per frame. Cars come and go every few seconds (made and removed, which allocates):
/// the measures keep them out, the third with one car that stays on the road.
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBenchmark
{
    public const int TypingFrames = 60;

    private HeadlessHost _headless = null!;
    private NewPlayerMovement _player = null!;
    private NewDialogueManager _runner = null!;
    private Vector3 _west;
    private Vector3 _east;

    [GlobalSetup(Target = nameof(Walking))]
    public void SetupWalking() => Setup(withDialogue: false, withDelivery: false);

    [GlobalSetup(Target = nameof(WalkingWhileALineTypes))]
    public void SetupTyping() => Setup(withDialogue: true, withDelivery: false);

    [GlobalSetup(Target = nameof(WalkingPastACarWithTheHudAndAFlyingCoin))]
    public void SetupDelivery() => Setup(withDialogue: false, withDelivery: true);

    [GlobalCleanup]
    public void Cleanup() => _headless.Dispose();

    [Benchmark]
    public void Walking() => Frame();

    [Benchmark(OperationsPerInvoke = TypingFrames)]
    public void WalkingWhileALineTypes()
    {
        _runner.ShowLine();
        for (var i = 0; i < TypingFrames; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void WalkingPastACarWithTheHudAndAFlyingCoin() => Frame();

    private void Setup(bool withDialogue, bool withDelivery)
    {
        _headless = new HeadlessHost();
        var host = _headless.Host;
        Desktop.GameContent.Loader(ContentFolder()).Load(host);
        // A launch after the first: the street, not the intro.
        host.Settings.SetInt(Game.Flow.NewGameManager.INTRO_KEY, 1);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        _player = host.Scenes.FindComponent<NewPlayerMovement>()!;
        _runner = NewDialogueManager.Instance!;
        // Two places 16 units apart in the middle of the street: the camera never reaches a limit.
        _west = _player.transform.position with { X = -20f };
        _east = _west with { X = -4f };
        _player.transform.position = _west;
        // The scene's first frame starts its parts: the target house, the traffic's loop.
        Frame();
        StopTraffic(host);
        if (withDelivery)
        {
            ShowDelivery(host);
        }
        if (withDialogue)
        {
            _runner.StartDialogue(host.Content.Get<NewDialogueData>("dialogue-sample"));
        }
        // Long enough for every drawing, routine and cache to have been made once.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    /// <summary>Ends the spawn loop and takes the cars off the road.</summary>
    private static void StopTraffic(GameHost host)
    {
        var traffic = NewCarManager.Instance!.sceneObject;
        traffic.SetActive(false);
        traffic.SetActive(true);
        var wheels = new List<CarWheel>();
        host.Scenes.FindComponents(wheels);
        foreach (var wheel in wheels)
        {
            host.Destroy(wheel.transform.parent!.sceneObject);
        }
    }

    /// <summary>
    /// One car in the middle of the walk, crawling so that it never reaches the end of the road in a run of
    /// millions of frames; the load filled with the target far east; a coin crawling to the counter.
    /// </summary>
    private static void ShowDelivery(GameHost host)
    {
        var traffic = NewCarManager.Instance!;
        traffic.speed = 0.01f;
        traffic.SpawnCar();
        var wheels = new List<CarWheel>();
        host.Scenes.FindComponents(wheels);
        var car = wheels[0].transform.parent!;
        car.position = car.position with { X = -12f };
        DeliveryManager.Instance!.FillPackages();
        var points = DeliveryPointManager.Instance!;
        points.currentPoint!.sceneObject.SetActive(false);
        points.currentPoint = points.points.MaxBy(h => h!.transform.position.X);
        points.currentPoint!.sceneObject.SetActive(true);
        CoinFlyManager.Instance!.speed = 0.0001f;
        CoinFlyManager.Instance.SpawnCoin(new Vector3(-12f, 0.8f, 0f));
    }

    /// <summary>One frame; automatic walks go on during a dialogue, so the player turns at each end.</summary>
    private void Frame()
    {
        if (!_player.isAutoMoving)
        {
            _player.StartAutoMove(_player.transform.position.X < (_west.X + _east.X) / 2f ? _east : _west);
        }
        _headless.Host.RunFrame(HeadlessHost.FrameStep);
    }

    // Benchmarks run from a generated folder below bench/bin; the content lives beside the solution.
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Amir.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no Amir.sln above " + AppContext.BaseDirectory);
    }
}
