/*
 * Checks the log and its memory, file and console sinks. DevLog hands a line straight to its
 * sinks, while Post holds lines from other threads until the host's next frame. The file tests
 * share a temporary folder that is made for one test case and deleted after it, and they read the
 * file back to see what the sink wrote, even while it is open. The console test swaps the
 * process-wide writers for the time it runs.
 */
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps test cases, and runs at the same time, out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "log-tests-" + Guid.NewGuid().ToString("N"));

    public LogTests()
    {
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// Delete throws if the folder is missing, so a test that removes it must see it made again
    /// before it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EveryLineReachesEverySinkInOrderWithItsLevel()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var log = new DevLog();
        log.AddSink(first);
        log.AddSink(second);

        log.Info("Step Not Found: 4");
        log.Warning("Step Not Found: 4");
        log.Error("broken");

        // The same text stands at two levels, so a sink that lost the level would not match.
        LogLine[] expected =
        [
            new(LogLevel.Info, "Step Not Found: 4"),
            new(LogLevel.Warning, "Step Not Found: 4"),
            new(LogLevel.Error, "broken"),
        ];
        Assert.Equal(expected, first.Lines);
        Assert.Equal(expected, second.Lines);
    }

    [Fact]
    public void LinesPostedFromOtherThreadsAreWrittenOnTheNextFrameInTheirOrder()
    {
        using var headless = new Platform.Hosting.HeadlessHost();
        var log = headless.Host.Log;
        // t is the lambda's own parameter, so a thread keeps its number; a shared loop variable
        // could change under it.
        var writers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                log.Post(LogLevel.Warning, $"{t}:{i}");
            }
        })).ToArray();
        Array.ForEach(writers, w => w.Start());
        Array.ForEach(writers, w => w.Join());
        // The threads have been joined, so all 200 lines are posted by now, and still none may be
        // written before a frame runs.
        Assert.Empty(headless.Log.Lines);

        headless.Step();

        Assert.Equal(200, headless.Log.Lines.Count);
        for (var t = 0; t < 4; t++)
        {
            var prefix = t + ":";
            var ofThread = headless.Log.Lines.Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text);
            // Order is promised only within one thread. Lines of different threads may mix, so
            // they are first sorted out by prefix: "2:" picks 2:0 to 2:49.
            Assert.Equal(Enumerable.Range(0, 50).Select(i => prefix + i), ofThread);
        }
    }

    [Fact]
    public void MemorySinkMatchesExactTextAndLevelOnly()
    {
        var sink = new MemoryLogSink();
        sink.Write(LogLevel.Info, "screen is full");
        sink.Write(LogLevel.Info, "screen is full");
        sink.Write(LogLevel.Warning, "screen is full");

        Assert.True(sink.Has(LogLevel.Info, "screen is full"));
        Assert.False(sink.Has(LogLevel.Info, "screen is"));
        Assert.False(sink.Has(LogLevel.Error, "screen is full"));
        // The Warning line has the same text and must not be counted, or this would be 3.
        Assert.Equal(2, sink.Count(LogLevel.Info, "screen is full"));
        Assert.Equal(1, sink.Count(LogLevel.Warning));
        Assert.Equal(0, sink.Count(LogLevel.Error));
    }

    [Fact]
    public void FileSinkAppendsAcrossRunsAndFlushesEachLine()
    {
        using (var sink = new FileLogSink(_folder))
        {
            sink.Write(LogLevel.Info, "first run");
        }
        // Opened only after the first sink is disposed, as a second run of the program would; the
        // first line must survive it.
        using var again = new FileLogSink(_folder);
        again.Write(LogLevel.Warning, "سکه‌ها اضافه شدند");

        // Read while the sink still holds the file open: nothing waits in a buffer.
        string[] lines = ReadShared(Path.Combine(_folder, FileLogSink.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[Info] first run", lines[0]);
        Assert.EndsWith("[Warning] سکه‌ها اضافه شدند", lines[1]);
    }

    [Fact]
    public void FileSinkSetsAnOversizedLogAsideAtStart()
    {
        string file = Path.Combine(_folder, FileLogSink.FileName);
        // ASCII text without a byte order mark, so the file is exactly 2,097,152 bytes, the length
        // looked for in the file set aside.
        File.WriteAllText(file, new string('x', 2 * 1024 * 1024));

        using (var sink = new FileLogSink(_folder))
        {
            sink.Write(LogLevel.Info, "fresh");
        }

        Assert.Single(File.ReadAllLines(file));
        // Needed beside the line count: the x's end in no line break, so a line appended to them
        // would also have left a single line.
        Assert.Equal(2 * 1024 * 1024, new FileInfo(file + ".old").Length);
    }

    [Fact]
    public void FileSinkThatCannotOpenItsFileStaysSilent()
    {
        // A file stands where the folder should be, so no log can be opened beneath it. Neither
        // the constructor nor Write may throw.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");

        using var sink = new FileLogSink(blocker);
        sink.Write(LogLevel.Error, "nowhere to go");

        Assert.Equal("", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("the data folder, made again by a save")]
    [InlineData("the log file alone")]
    public void FileSinkWritesToANewFileWhenItsFileWasRemovedWhileRunning(string removed)
    {
        string file = Path.Combine(_folder, FileLogSink.FileName);
        using var sink = new FileLogSink(_folder);
        sink.Write(LogLevel.Info, "before");

        if (removed == "the log file alone")
        {
            File.Delete(file);
        }
        else
        {
            Directory.Delete(_folder, recursive: true);
            // This line is lost: the folder is not there to take it, and it is not kept for the
            // new file, which ends up with two lines only.
            sink.Write(LogLevel.Info, "while the folder is gone");
            Assert.False(Directory.Exists(_folder), "the log made the folder itself");
            // Saving settings brings the folder back, and the sink must notice that by itself at
            // its next write.
            var store = new SettingsStore(Path.Combine(_folder, "settings.json"), new DevLog());
            store.SetInt("CurrentStoryStep", 2);
            store.Save();
        }
        sink.Write(LogLevel.Warning, "after");

        string[] lines = ReadShared(file);
        // "before" went with the old file. The new one opens with the sink's own note, followed by
        // the line that caused it to be made.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith($"[Info] Log file {file} was gone; writing to a new one.", lines[0]);
        Assert.EndsWith("[Warning] after", lines[1]);
    }

    [Theory]
    [InlineData(LogLevel.Info, true)]
    [InlineData(LogLevel.Warning, false)]
    public void ConsoleSinkSendsWarningsAndErrorsToStandardErrorAndInfoOnlyWhenAskedForOrMarkedAlwaysShown(LogLevel lowest, bool infoShown)
    {
        // The console writers belong to the whole process, so they are put back in a finally block
        // even if a write throws.
        TextWriter oldOut = Console.Out;
        TextWriter oldError = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // Made after the writers are swapped, so it gets the test's writers whether it takes
            // them now or at each write.
            var sink = new ConsoleLogSink(lowest, alwaysShown: "Tool: ");
            sink.Write(LogLevel.Info, "info line");
            sink.Write(LogLevel.Info, "Tool: its report");
            sink.Write(LogLevel.Warning, "warning line");
            sink.Write(LogLevel.Error, "error line");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        Assert.Equal(infoShown, output.ToString().Contains("info line"));
        // Expected in both cases: with Warning as the lowest level "info line" is dropped, but the
        // "Tool: " mark still lets this one through.
        Assert.Contains("Tool: its report", output.ToString());
        Assert.DoesNotContain("warning line", output.ToString());
        Assert.DoesNotContain("info line", errors.ToString());
        Assert.Contains("warning line", errors.ToString());
        Assert.Contains("error line", errors.ToString());
    }

    private static string[] ReadShared(string file)
    {
        // A sink may have the file open for writing, and on Windows a reader that does not share
        // write access would be turned away.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
