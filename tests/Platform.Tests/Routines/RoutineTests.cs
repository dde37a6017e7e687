using Platform.Hosting;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost headless = new();
    private readonly SceneObject parent;
    private readonly SceneObject owner;
    private readonly List<string> log = [];
    private int resumes;
    private int cleanups;

    public RoutineTests()
    {
        parent = Host.CreateObject("Parent");
        owner = Host.CreateObject("Owner", parent.transform);
    }

    private GameHost Host => headless.Host;

    public void Dispose() => headless.Dispose();

    [Fact]
    public void FirstStretchRunsInsideTheStartCallAndTheRestAtTheNextFrame()
    {
        log.Add("before");
        var routine = owner.StartRoutine(Stretches());
        log.Add("after");

        Assert.Equal(["before", "first", "after"], log);
        Assert.Equal(RoutineState.Waiting, routine.State);

        headless.Step();

        Assert.Equal(["before", "first", "after", "second"], log);
        Assert.Equal(RoutineState.Done, routine.State);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void RoutineWithoutWaitsIsDoneWhenTheStartCallReturns()
    {
        var routine = owner.StartRoutine(NoWaits());

        Assert.Equal(["ran"], log);
        Assert.Equal(RoutineState.Done, routine.State);
    }

    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0.01f, 1f, 1)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(2.5f, 1f, 150)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(1f, 2f, 30)]
    public void WaitInSecondsCountsGameTime(float seconds, float timeScale, int frames)
    {
        Host.Time.timeScale = timeScale;
        var routine = owner.StartRoutine(Once(Wait.ForSeconds(seconds)));

        Assert.Equal(frames, FramesUntilFinished(routine));
    }

    [Fact]
    public void AtTimeScaleZeroWaitsInSecondsStandStillWhileUnscaledWaitsGoOn()
    {
        var scaled = owner.StartRoutine(Once(Wait.ForSeconds(1)));
        var unscaled = owner.StartRoutine(Once(Wait.ForUnscaledSeconds(1)));
        Host.Time.timeScale = 0;

        headless.StepSeconds(3);

        Assert.Equal(RoutineState.Waiting, scaled.State);
        Assert.Equal(RoutineState.Done, unscaled.State);

        Host.Time.timeScale = 1;
        headless.Step(59);
        Assert.Equal(RoutineState.Waiting, scaled.State);
        headless.Step();
        Assert.Equal(RoutineState.Done, scaled.State);
    }

    [Fact]
    public void NextFrameResumesOncePerFrame()
    {
        owner.StartRoutine(CountFrames());

        headless.Step(5);

        Assert.Equal(5, resumes);
    }

    [Fact]
    public void UntilIsTestedOncePerFrameInTheRoutinePassAndResumesInTheFrameItHolds()
    {
        var ready = false;
        var tests = 0;
        long resumedAt = 0;
        var probe = owner.AddComponent<Probe>();
        probe.onUpdate = _ => ready |= Host.Time.frameCount == 3;
        owner.StartRoutine(WaitUntil(() =>
        {
            tests++;
            return ready;
        }, () => resumedAt = Host.Time.frameCount));

        Assert.Equal(0, tests);

        headless.Step(5);

        // Tested in frames 1, 2 and 3; the update of frame 3 set the flag before the routine pass.
        Assert.Equal(3, tests);
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void UntilThatAlreadyHoldsStillWaitsForTheNextFrame()
    {
        var routine = owner.StartRoutine(Once(Wait.Until(() => true)));

        Assert.Equal(RoutineState.Waiting, routine.State);
        Assert.Equal(1, FramesUntilFinished(routine));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitForAnotherRoutineResumesOnceItFinishes(bool otherStartedFirst)
    {
        Routine? other = null;
        Routine? waiter = null;
        if (otherStartedFirst)
        {
            other = owner.StartRoutine(Once(Wait.ForSeconds(0.5f)));
        }
        waiter = owner.StartRoutine(WaitForLater(() => other!));
        other ??= owner.StartRoutine(Once(Wait.ForSeconds(0.5f)));

        var otherFrames = 0;
        while (!other.IsFinished)
        {
            Assert.False(waiter.IsFinished);
            headless.Step();
            otherFrames++;
        }
        Assert.Equal(30, otherFrames);
        // The waiter is tested in the same routine pass, before or after the other one finishes in it.
        Assert.InRange(FramesUntilFinished(waiter), 0, 1);
    }

    [Fact]
    public void WaitForAStoppedOrFinishedRoutineResumesAtTheNextFrame()
    {
        var stopped = owner.StartRoutine(CountFrames());
        stopped.Stop();
        var finished = owner.StartRoutine(NoWaits());

        Assert.Equal(1, FramesUntilFinished(owner.StartRoutine(Once(Wait.For(stopped)))));
        Assert.Equal(1, FramesUntilFinished(owner.StartRoutine(Once(Wait.For(finished)))));
    }

    [Fact]
    public void StopByHandleEndsItForGoodAndIsHarmlessTwiceOrAfterTheEnd()
    {
        var routine = owner.StartRoutine(CountFrames());
        headless.Step(2);

        routine.Stop();
        routine.Stop();
        headless.Step(3);

        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(2, resumes);
        Assert.Equal(1, cleanups);

        var done = owner.StartRoutine(NoWaits());
        done.Stop();
        Assert.Equal(RoutineState.Done, done.State);
    }

    [Fact]
    public void RoutineStoppedByAnotherDuringThePassDoesNotRunAgain()
    {
        Routine? victim = null;
        owner.StartRoutine(StopAfterAFrame(() => victim!));
        victim = owner.StartRoutine(CountFrames());

        headless.Step(3);

        Assert.Equal(0, resumes);
        Assert.Equal(RoutineState.Stopped, victim.State);
    }

    public static TheoryData<string> Endings => ["deactivate owner", "deactivate parent", "destroy owner", "destroy parent"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void RoutineStopsForGoodWithItsHost(string ending)
    {
        var routine = owner.StartRoutine(CountFrames());
        var bystander = Host.CreateObject("Bystander").StartRoutine(Once(Wait.ForSeconds(1)));
        headless.Step(2);

        switch (ending)
        {
            case "deactivate owner":
                owner.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy owner":
                Host.Destroy(owner);
                break;
            default:
                Host.Destroy(parent);
                break;
        }
        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(1, cleanups);

        owner.SetActive(true);
        parent.SetActive(true);
        headless.Step(3);

        Assert.Equal(2, resumes);
        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(RoutineState.Waiting, bystander.State);
    }

    [Theory]
    [InlineData("destroy owner")]
    [InlineData("deactivate owner")]
    [InlineData("stop by handle")]
    public void RoutineEndedInsideItsOwnStretchFinishesTheStretchThenCleansUp(string ending)
    {
        Routine? self = null;
        self = owner.StartRoutine(EndItself(ending, () => self!));
        headless.Step(3);

        Assert.Equal(["ending", "rest of the stretch", "cleanup"], log);
        Assert.Equal(RoutineState.Stopped, self.State);
    }

    [Fact]
    public void RoutineOnAnInactiveObjectDoesNotStart()
    {
        owner.SetActive(false);

        var routine = owner.StartRoutine(Stretches());
        owner.SetActive(true);
        headless.Step(2);

        Assert.Empty(log);
        Assert.Equal(RoutineState.Stopped, routine.State);
    }

    private int FramesUntilFinished(Routine routine)
    {
        var frames = 0;
        while (!routine.IsFinished)
        {
            Assert.True(frames < 10_000, "the routine never finished");
            headless.Step();
            frames++;
        }
        return frames;
    }

    private IEnumerator<Wait> Stretches()
    {
        log.Add("first");
        yield return Wait.NextFrame;
        log.Add("second");
    }

    private IEnumerator<Wait> NoWaits()
    {
        log.Add("ran");
        yield break;
    }

    private static IEnumerator<Wait> Once(Wait wait)
    {
        yield return wait;
    }

    private IEnumerator<Wait> CountFrames()
    {
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
                resumes++;
            }
        }
        finally
        {
            cleanups++;
        }
    }

    private static IEnumerator<Wait> WaitUntil(Func<bool> condition, Action then)
    {
        yield return Wait.Until(condition);
        then();
    }

    private static IEnumerator<Wait> WaitForLater(Func<Routine> other)
    {
        yield return Wait.NextFrame;
        yield return Wait.For(other());
    }

    private static IEnumerator<Wait> StopAfterAFrame(Func<Routine> victim)
    {
        yield return Wait.NextFrame;
        victim().Stop();
    }

    private IEnumerator<Wait> EndItself(string ending, Func<Routine> self)
    {
        try
        {
            yield return Wait.NextFrame;
            log.Add("ending");
            switch (ending)
            {
                case "destroy owner":
                    Host.Destroy(owner);
                    break;
                case "deactivate owner":
                    owner.SetActive(false);
                    break;
                default:
                    self().Stop();
                    break;
            }
            log.Add("rest of the stretch");
            yield return Wait.NextFrame;
            log.Add("after the end");
        }
        finally
        {
            log.Add("cleanup");
        }
    }
}
