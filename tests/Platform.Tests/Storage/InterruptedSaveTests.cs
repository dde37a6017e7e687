using System.Diagnostics;
using Platform.Diagnostics;
using Platform.Numbers;
using Platform.Storage;
using Platform.Tests.Faults;
using Xunit.Abstractions;

namespace Platform.Tests.Storage;

[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class InterruptedSaveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "interrupted-save-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public InterruptedSaveTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Each lane kills its own writer over its own file, so a long campaign takes a quarter of the time.
    private const int Lanes = 4;

    [Fact]
    public void ASaveKilledAtAnyMomentLeavesAFileThatLoads()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        Assert.True(File.Exists(writer), "StoreWriter.dll is missing beside the tests: " + writer);
        int kills = FaultCampaign.Rounds(24);
        var midWrite = new int[Lanes];

        Parallel.For(0, Lanes, lane => midWrite[lane] = KillLane(writer, lane, (kills + lane) / Lanes));

        _output.WriteLine($"Interrupted saves: {kills} kills, {midWrite.Sum()} of them while a save was being written, 0 files that fail to load.");
        Assert.True(midWrite.Sum() > 0, "no kill came while a save was being written");
    }

    /// <summary>Kills a writer over one file again and again; each time the file must load whole. Returns the kills that came mid-write.</summary>
    private int KillLane(string writer, int lane, int kills)
    {
        string folder = Path.Combine(_folder, "lane-" + lane);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "settings.json");
        var moments = new GameRandom(2024 + lane);
        int lastCounter = 0;
        int midWrite = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            RunAndKill(writer, path, moments.Range(0, 25));
            // A temporary file left behind shows the kill came while a save was being written.
            midWrite += File.Exists(path + ".tmp") ? 1 : 0;

            var sink = new MemoryLogSink();
            var log = new DevLog();
            log.AddSink(sink);
            var store = new SettingsStore(path, log);

            Assert.Empty(sink.Lines);
            Assert.Single(Directory.GetFiles(folder, "settings.json*"), f => !f.EndsWith(".tmp", StringComparison.Ordinal));
            int counter = store.GetInt("counter");
            // Every run saved at least once before it was killed, and picked up where the last one stopped.
            Assert.True(counter > lastCounter, $"counter {counter} after {lastCounter}");
            Assert.Equal(counter / 7f, store.GetFloat("ratio"));
            Assert.Equal(store.GetInt("payloadLength"), store.GetString("payload").Length);
            lastCounter = counter;
        }
        return midWrite;
    }

    private static void RunAndKill(string writer, string path, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using Process child = Process.Start(start)!;
        try
        {
            Task<string?> ready = child.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(10)) || ready.Result != "ready")
            {
                child.Kill(entireProcessTree: true);
                Assert.Fail("StoreWriter did not start: " + child.StandardError.ReadToEnd());
            }
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
            child.WaitForExit();
        }
    }
}
