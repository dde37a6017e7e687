using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Dialogue;
using Game.Player;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// Headless frames of the shipped gameplay scene, loaded from content/ by the content loader: the player
/// walking to and fro along the street with the camera easing after him, and the same with the sample
/// dialogue's first line typing in the panel (the camera in its dialogue zoom). A typing measurement is
/// one line typed from its start over <see cref="TypingFrames"/> frames, reported per frame.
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
    public void SetupWalking() => Setup(withDialogue: false);

    [GlobalSetup(Target = nameof(WalkingWhileALineTypes))]
    public void SetupTyping() => Setup(withDialogue: true);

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

    private void Setup(bool withDialogue)
    {
        _headless = new HeadlessHost();
        var host = _headless.Host;
        Desktop.GameContent.Loader(ContentFolder()).Load(host);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        _player = host.Scenes.FindComponent<NewPlayerMovement>()!;
        _runner = NewDialogueManager.Instance!;
        // Two places 16 units apart in the middle of the street: the camera never reaches a limit.
        _west = _player.transform.position with { X = -20f };
        _east = _west with { X = -4f };
        _player.transform.position = _west;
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
