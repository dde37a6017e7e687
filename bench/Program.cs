using BenchmarkDotNet.Running;
using Raylib_cs;

if (args is [Bench.StartupBenchmark.EmptyWindowArgument])
{
    // The start-up benchmark's reference: an empty window with the audio device, one frame, closed.
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "empty");
    Raylib.InitAudioDevice();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(0, 0, 0, 255));
    Raylib.EndDrawing();
    Raylib.CloseAudioDevice();
    Raylib.CloseWindow();
    return;
}
if (args is [Bench.MinimalEndpoint.Argument, string url])
{
    Bench.MinimalEndpoint.Run(url);
    return;
}
if (args.Length > 0 && args[0] == Bench.GiftServerThroughput.Argument)
{
    Environment.ExitCode = Bench.GiftServerThroughput.Run(args[1..]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmark).Assembly).Run(args);
