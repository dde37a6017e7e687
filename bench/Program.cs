/*
 * Picks a mode from the first argument and otherwise hands the arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

// StartupBenchmark starts this program this way; the pattern needs exactly two arguments,
// otherwise they fall through to the switcher.
if (args is [Bench.StartupBenchmark.EmptyWindowArgument, string size])
{
    Bench.EmptyWindow.Run(size);
    return;
}
if (args.Length > 0 && args[0] == Bench.LaunchFigures.Argument)
{
    Environment.ExitCode = Bench.LaunchFigures.Run(args[1..]);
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
