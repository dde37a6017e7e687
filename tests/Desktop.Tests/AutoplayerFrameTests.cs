/*
 * Runs the shipped scene in a GameHost whose input source is the autoplayer wrapped in
 * MeasuredPolls, and requires its polls to allocate zero managed bytes whenever they log nothing.
 * The host logs into the same LineCounter that MeasuredPolls reads before and after each poll,
 * which is how a poll that spoke is recognised. Warm-up frames run first, then Start turns on the
 * totals that the assertions read.
 */
using Autoplay;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Net;

namespace Desktop.Tests;

/// <summary>The autoplayer's own share of a frame, playing the shipped street in this process.</summary>
[Collection(GameplayScenes.Name)]
public sealed class AutoplayerFrameTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("amir-autoplay-frames-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ItsLookAndMoveAllocateNothingInFramesWhereItSaysNothing()
    {
        var lines = new LineCounter();
        var measured = new MeasuredPolls(new Autoplayer(new ScriptedInput()), lines);
        var host = new GameHost(new HostOptions
        {
            DataFolder = _folder,
            Input = measured,
            LogSinks = [lines],
            TextShaper = new GameTextShaper(),
            HttpTransport = new NoNetworkTransport(),
            RandomSeed = 1,
        });
        host.Settings.SetInt(SaveKeys.StoryStep.Name, 2);
        host.Settings.SetInt("IntroFinished", 1);
        // The host takes its input at construction, so the autoplayer has to exist first and is
        // handed the host only here.
        measured.Autoplayer.Watch(host);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(host);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        try
        {
            // Every kind of move once (the walk, the tap, the lines, the next step's walk), then measured.
            for (var i = 0; i < 1200; i++)
            {
                host.RunFrame(Step);
            }
            measured.Start();
            // 2400 steps of 1/60 s are 40 seconds of game time.
            for (var i = 0; i < 2400; i++)
            {
                host.RunFrame(Step);
            }

            // An autoplayer that had finished or given up could pass the byte check by doing
            // nothing.
            Assert.Equal(AutoplayOutcome.Playing, measured.Autoplayer.Outcome);
            // Zero bytes would also result from counting no frames, so a minimum is required.
            Assert.True(measured.Frames > 1000, $"only {measured.Frames} frames without a line said");
            Assert.Equal(0, measured.Bytes);
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>Bytes allocated inside the autoplayer's polls, counted only in frames where it logged nothing.</summary>
    private sealed class MeasuredPolls(Autoplayer autoplayer, LineCounter lines) : IInputSource
    {
        private bool _measuring;

        public Autoplayer Autoplayer => autoplayer;
        public long Bytes { get; private set; }
        public int Frames { get; private set; }

        public void Start() => _measuring = true;

        public void Poll(InputState input)
        {
            var said = lines.Count;
            // This counter is cumulative and per thread, so the difference leaves out what other
            // threads allocate meanwhile.
            var before = GC.GetAllocatedBytesForCurrentThread();
            autoplayer.Poll(input);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // A poll that logged is dropped whole, its bytes and its frame alike.
            if (_measuring && lines.Count == said)
            {
                Bytes += allocated;
                Frames++;
            }
        }
    }

    private sealed class LineCounter : ILogSink
    {
        public int Count { get; private set; }

        public void Write(LogLevel level, string text) => Count++;
    }
}
