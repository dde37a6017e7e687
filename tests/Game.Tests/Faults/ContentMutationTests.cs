using Game.Flow;
using Game.Saves;
using Game.Tests.Content;
using Platform.Content;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Numbers;
using Platform.Tests.Faults;
using Xunit.Abstractions;

namespace Game.Tests.Faults;

/// <summary>
/// The shipped content spoilt one way at a time (a field deleted, a value of the wrong type, an id that
/// names nothing, a file cut short, a command key mistyped): each either loads, and then the game plays
/// its scenes without a fault, or the check reports it with the file and the place in it.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class ContentMutationTests : IDisposable
{
    // Far beyond what a check or a run of the scenes takes on a busy machine: past it, it hangs.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The scenes a launch passes through, each played for a few seconds of game time (the splash until it has led on).
    private static readonly (string Scene, int Frames)[] Scenes = [("Splash", 240), ("Menu", 120), (ShippedContent.GameplayScene, 600)];

    private readonly string _copy = Directory.CreateTempSubdirectory("amir-mutated-content-").FullName;
    private readonly ITestOutputHelper _output;

    public ContentMutationTests(ITestOutputHelper output)
    {
        _output = output;
        ShippedContent.CopyTo(_copy);
    }

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Fact]
    public void EveryMutationLoadsAndPlaysOrIsReportedWithItsFileAndPlace()
    {
        var mutator = new ContentMutator(_copy);
        var random = new GameRandom(1404);
        var rounds = FaultCampaign.Rounds(20);
        var loaded = ContentMutator.Kinds.ToDictionary(k => k, _ => 0);
        var reported = ContentMutator.Kinds.ToDictionary(k => k, _ => 0);

        for (var round = 0; round < rounds; round++)
        {
            var kind = ContentMutator.Kinds[round % ContentMutator.Kinds.Length];
            var what = mutator.Apply(kind, random);
            var errors = Bounded(what, "the check", () => Game.Flow.GameContent.Loader(_copy).Check());
            if (errors.Count == 0)
            {
                Bounded(what, "the game", () =>
                {
                    Play();
                    return true;
                });
                loaded[kind]++;
            }
            else
            {
                Assert.All(errors, e => AssertPlaced(e, what));
                reported[kind]++;
            }
        }

        _output.WriteLine($"Content mutations: {rounds}, {loaded.Values.Sum()} loaded and played, {reported.Values.Sum()} reported with file and place, 0 crashes, 0 hangs");
        foreach (var kind in ContentMutator.Kinds)
        {
            _output.WriteLine($"  {kind}: {loaded[kind]} loaded, {reported[kind]} reported");
        }
    }

    /// <summary>A problem names a file of the folder and a place in it: a JSON path, or a line and column where the JSON breaks.</summary>
    private void AssertPlaced(ContentError error, string what)
    {
        Assert.True(File.Exists(Path.Combine(_copy, error.File)), $"{what}\n  reported in no file of the folder: {error}");
        Assert.True(error.Where.StartsWith('$') || error.Where.StartsWith("line ", StringComparison.Ordinal),
            $"{what}\n  reported at no place: {error}");
        Assert.NotEqual("", error.Message);
    }

    /// <summary>
    /// The game on the spoilt content: loaded as a launch loads it, its scenes played. An exception is a fault,
    /// and so is an error logged in play: content the check lets through must play as it says.
    /// </summary>
    private void Play()
    {
        using var headless = new HeadlessHost(rethrowExceptions: true);
        Game.Flow.GameContent.Loader(_copy).Load(headless.Host);
        headless.Host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);
        foreach (var (scene, frames) in Scenes)
        {
            if (headless.Host.Scenes.IsRegistered(scene))
            {
                headless.Host.Scenes.LoadSceneNow(scene);
                headless.Step(frames);
            }
        }
        var errors = headless.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, "the check let through content that fails in play:\n" + string.Join("\n", errors));
    }

    private static T Bounded<T>(string what, string stage, Func<T> work)
    {
        var task = Task.Run(work);
        try
        {
            Assert.True(task.Wait(Patience), $"{what}\n  {stage} did not finish within {Patience.TotalSeconds} s");
        }
        catch (AggregateException e)
        {
            Assert.Fail($"{what}\n  {stage} failed: {e.InnerException}");
        }
        return task.Result;
    }
}
