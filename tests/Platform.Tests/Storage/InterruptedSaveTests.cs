using System.Diagnostics;
using Platform.Diagnostics;
using Platform.Numbers;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class InterruptedSaveTests : IDisposable
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(7);
    private const int MaxKills = 25;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "interrupted-save-" + Guid.NewGuid().ToString("N"));

    public InterruptedSaveTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ASaveKilledAtAnyMomentLeavesAFileThatLoads()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        Assert.True(File.Exists(writer), "StoreWriter.dll is missing beside the tests: " + writer);
        string path = Path.Combine(_folder, "settings.json");
        var moments = new GameRandom(2024);
        var clock = Stopwatch.StartNew();
        int kills = 0;
        int lastCounter = 0;

        while (kills < MaxKills && clock.Elapsed < Budget)
        {
            RunAndKill(writer, path, moments.Range(0, 25));
            kills++;

            var sink = new MemoryLogSink();
            var log = new DevLog();
            log.AddSink(sink);
            var store = new SettingsStore(path, log);

            Assert.Empty(sink.Lines);
            Assert.Single(Directory.GetFiles(_folder, "settings.json*"), f => !f.EndsWith(".tmp", StringComparison.Ordinal));
            int counter = store.GetInt("counter");
            // Every run saved at least once before it was killed, and picked up where the last one stopped.
            Assert.True(counter > lastCounter, $"counter {counter} after {lastCounter}");
            Assert.Equal(counter / 7f, store.GetFloat("ratio"));
            Assert.Equal(store.GetInt("payloadLength"), store.GetString("payload").Length);
            lastCounter = counter;
        }

        Assert.True(kills >= 3, "only " + kills + " runs fitted in the time budget");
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
