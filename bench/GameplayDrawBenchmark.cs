using BenchmarkDotNet.Attributes;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Frames drawn in a real window at 1280x720: the shipped street at its heaviest (<see cref="HeaviestStreet"/>),
/// also at 1920x1080, and, as references measured in the same run, the showcase and an empty window (a
/// clear and a swap). The draw calls, the atlas pages and the process's peak resident memory are written
/// to the log as each closes (each benchmark runs in a process of its own). Each runs silent and with a
/// sound card playing (a <see cref="VirtualSoundCard"/>: PulseAudio with a null sink, which takes samples in
/// real time); the empty window then opens its audio device too. Needs a display: on a machine without
/// one, run it under Xvfb (DISPLAY=:99 after "Xvfb :99 &").
/// </summary>
[MemoryDiagnoser]
public class GameplayDrawBenchmark
{
    [Params(false, true)]
    public bool WithSound { get; set; }

    private GameplaySession? _street;
    private ShowcaseSession? _showcase;
    private Desktop.GameWindow? _empty;
    private int _mostDrawCalls;

    [GlobalSetup(Target = nameof(TheStreetAtItsHeaviest))]
    public void SetupStreet() => _street = GameplaySession.Open(1280, 720, sound: ChooseSoundCard());

    [GlobalSetup(Target = nameof(TheStreetAtItsHeaviestIn1920x1080))]
    public void SetupLargeStreet() => _street = GameplaySession.Open(1920, 1080, sound: ChooseSoundCard());

    [GlobalSetup(Target = nameof(Showcase))]
    public void SetupShowcase()
    {
        _showcase = ShowcaseSession.Open(1280, 720, vsync: false, sound: ChooseSoundCard());
        _showcase.Step(120);
    }

    [GlobalSetup(Target = nameof(EmptyWindow))]
    public void SetupEmpty()
    {
        _empty = Desktop.GameWindow.Open(1280, 720, vsync: false);
        if (ChooseSoundCard())
        {
            Raylib.InitAudioDevice();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_street is not null)
        {
            var r = _street.Renderer;
            Console.WriteLine($"// The street at its heaviest: at most {_mostDrawCalls} draw calls a frame, {r.Pages} atlas pages of " +
                $"{r.PageBytes / (1024 * 1024)} MiB, {r.BakedNow} drawings in them");
        }
        Console.WriteLine($"// Peak resident memory: {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
        _street?.Dispose();
        _showcase?.Dispose();
        if (_empty is not null && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
        _empty?.Dispose();
    }

    // This process's audio device plays on the virtual card, or finds none.
    private bool ChooseSoundCard()
    {
        if (WithSound)
        {
            VirtualSoundCard.Shared.UseInThisProcess();
        }
        else
        {
            VirtualSoundCard.NoneInThisProcess();
        }
        return WithSound;
    }

    [Benchmark]
    public void TheStreetAtItsHeaviest()
    {
        _street!.Street.Frame();
        _mostDrawCalls = Math.Max(_mostDrawCalls, _street.Renderer.DrawCalls);
    }

    [Benchmark]
    public void TheStreetAtItsHeaviestIn1920x1080() => TheStreetAtItsHeaviest();

    [Benchmark]
    public void Showcase() => _showcase!.Step();

    [Benchmark]
    public void EmptyWindow()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }
}
