/*
 * Checks when a routine's code runs, how its waits count and what ends it. The tests pass the
 * iterator methods at the end of the class to StartRoutine and advance the headless host with
 * Step, one frame at a time. The iterators leave their traces in the log and in the resume and
 * cleanup counters, which are compared with the routine's State. Lambdas hand a routine to an
 * iterator that must be created before the variable holding that routine is assigned.
 */
using Platform.Hosting;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _headless = new();
    private readonly SceneObject _parent;
    private readonly SceneObject _owner;
    private readonly List<string> _log = [];
    /// <summary>
    /// Counts how often CountFrames went on after a yield; the stretch that runs inside the start
    /// call is not counted.
    /// </summary>
    private int _resumes;
    /// <summary>
    /// Counts runs of the finally block in CountFrames, which shows that a stopped routine's
    /// iterator is disposed, and only once.
    /// </summary>
    private int _cleanups;

    public RoutineTests()
    {
        _parent = Host.CreateObject("Parent");
        // Made a child so that a routine on the owner can also be ended through its parent.
        _owner = Host.CreateObject("Owner", _parent.transform);
    }

    private GameHost Host => _headless.Host;

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void FirstStretchRunsInsideTheStartCallAndTheRestAtTheNextFrame()
    {
        _log.Add("before");
        // The code up to the first yield runs before StartRoutine returns, which is why "first" is
        // logged ahead of "after".
        var routine = _owner.StartRoutine(Stretches());
        _log.Add("after");

        Assert.Equal(["before", "first", "after"], _log);
        Assert.Equal(RoutineState.Waiting, routine.State);

        _headless.Step();

        Assert.Equal(["before", "first", "after", "second"], _log);
        Assert.Equal(RoutineState.Done, routine.State);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void RoutineWithoutWaitsIsDoneWhenTheStartCallReturns()
    {
        var routine = _owner.StartRoutine(NoWaits());

        Assert.Equal(["ran"], _log);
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
        // A frame lasts 1/60 s of real time, and the scale stretches or shrinks the game time in
        // it: 1 s at scale 0.5 takes 120 frames. A wait of zero, or one shorter than a frame,
        // still takes one frame.
        var routine = _owner.StartRoutine(Once(Wait.ForSeconds(seconds)));

        Assert.Equal(frames, FramesUntilFinished(routine));
    }

    [Fact]
    public void AtTimeScaleZeroWaitsInSecondsStandStillWhileUnscaledWaitsGoOn()
    {
        var scaled = _owner.StartRoutine(Once(Wait.ForSeconds(1)));
        var unscaled = _owner.StartRoutine(Once(Wait.ForUnscaledSeconds(1)));
        Host.Time.timeScale = 0;

        // Three real seconds are more than enough for the unscaled wait, but add nothing to the
        // scaled one.
        _headless.StepSeconds(3);

        Assert.Equal(RoutineState.Waiting, scaled.State);
        Assert.Equal(RoutineState.Done, unscaled.State);

        Host.Time.timeScale = 1;
        // The scaled wait still needs its full 60 frames, so it is unfinished after 59 and done
        // after one more.
        _headless.Step(59);
        Assert.Equal(RoutineState.Waiting, scaled.State);
        _headless.Step();
        Assert.Equal(RoutineState.Done, scaled.State);
    }

    [Fact]
    public void NextFrameResumesOncePerFrame()
    {
        _owner.StartRoutine(CountFrames());

        _headless.Step(5);

        Assert.Equal(5, _resumes);
    }

    [Fact]
    public void UntilIsTestedOncePerFrameInTheRoutinePassAndResumesInTheFrameItHolds()
    {
        var ready = false;
        var tests = 0;
        long resumedAt = 0;
        var probe = _owner.AddComponent<Probe>();
        // The flag stays set once frame 3 has been reached, so the result does not depend on how
        // later frames compare.
        probe.onUpdate = _ => ready |= Host.Time.frameCount == 3;
        _owner.StartRoutine(WaitUntil(() =>
        {
            tests++;
            return ready;
        }, () => resumedAt = Host.Time.frameCount));

        // Starting the routine only reaches the yield; the condition is first tested in a frame.
        Assert.Equal(0, tests);

        _headless.Step(5);

        // Tested in frames 1, 2 and 3; the update of frame 3 set the flag before the routine pass.
        Assert.Equal(3, tests);
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void UntilThatAlreadyHoldsStillWaitsForTheNextFrame()
    {
        // Even a condition that is true from the beginning is not tested inside the start call, so
        // the wait costs one frame.
        var routine = _owner.StartRoutine(Once(Wait.Until(() => true)));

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
            other = _owner.StartRoutine(Once(Wait.ForSeconds(0.5f)));
        }
        // The lambda is read one frame after the start, when the variable is set in both cases,
        // even if the other routine is started after the waiter.
        waiter = _owner.StartRoutine(WaitForLater(() => other!));
        other ??= _owner.StartRoutine(Once(Wait.ForSeconds(0.5f)));

        var otherFrames = 0;
        while (!other.IsFinished)
        {
            // Checked before each frame, so a waiter that finishes ahead of the other routine
            // fails here.
            Assert.False(waiter.IsFinished);
            _headless.Step();
            otherFrames++;
        }
        Assert.Equal(30, otherFrames);
        // The waiter is tested in the same routine pass, before or after the other one finishes in it.
        Assert.InRange(FramesUntilFinished(waiter), 0, 1);
    }

    [Fact]
    public void WaitForAStoppedOrFinishedRoutineResumesAtTheNextFrame()
    {
        var stopped = _owner.StartRoutine(CountFrames());
        // Stopped here while waiting; the routine on the next line is already done when its start
        // call returns, so both ways of being over are covered.
        stopped.Stop();
        var finished = _owner.StartRoutine(NoWaits());

        // A wait for a routine that is already over neither hangs nor passes at once: it takes one
        // frame.
        Assert.Equal(1, FramesUntilFinished(_owner.StartRoutine(Once(Wait.For(stopped)))));
        Assert.Equal(1, FramesUntilFinished(_owner.StartRoutine(Once(Wait.For(finished)))));
    }

    [Fact]
    public void StopByHandleEndsItForGoodAndIsHarmlessTwiceOrAfterTheEnd()
    {
        var routine = _owner.StartRoutine(CountFrames());
        _headless.Step(2);

        routine.Stop();
        // The second call must change nothing, and the cleanup count of 1 below confirms it.
        routine.Stop();
        _headless.Step(3);

        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(2, _resumes);
        Assert.Equal(1, _cleanups);

        var done = _owner.StartRoutine(NoWaits());
        done.Stop();
        // Stopping a routine that ran to its end does not turn Done into Stopped.
        Assert.Equal(RoutineState.Done, done.State);
    }

    [Fact]
    public void RoutineStoppedByAnotherDuringThePassDoesNotRunAgain()
    {
        Routine? victim = null;
        // Started first, so it resumes first in the pass and stops the victim before the victim's
        // own first resume; the count therefore stays 0. The lambda is read in that frame, after
        // the variable has been assigned.
        _owner.StartRoutine(StopAfterAFrame(() => victim!));
        victim = _owner.StartRoutine(CountFrames());

        _headless.Step(3);

        Assert.Equal(0, _resumes);
        Assert.Equal(RoutineState.Stopped, victim.State);
    }

    public static TheoryData<string> Endings => ["deactivate owner", "deactivate parent", "destroy owner", "destroy parent"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void RoutineStopsForGoodWithItsHost(string ending)
    {
        var routine = _owner.StartRoutine(CountFrames());
        // Lives on an object outside the parent's tree and waits 60 frames, so after the five
        // frames of this test it must still be waiting.
        var bystander = Host.CreateObject("Bystander").StartRoutine(Once(Wait.ForSeconds(1)));
        _headless.Step(2);

        switch (ending)
        {
            case "deactivate owner":
                _owner.SetActive(false);
                break;
            case "deactivate parent":
                _parent.SetActive(false);
                break;
            case "destroy owner":
                Host.Destroy(_owner);
                break;
            default:
                Host.Destroy(_parent);
                break;
        }
        // Read without another step: the routine is stopped and its finally block has run by the
        // time the ending call returns.
        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(1, _cleanups);

        // Activating the objects again must not revive the routine, so the count stays at the 2
        // resumes from before the ending.
        _owner.SetActive(true);
        _parent.SetActive(true);
        _headless.Step(3);

        Assert.Equal(2, _resumes);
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
        // The iterator reads the variable only after its first wait, when the assignment on this
        // line has been made.
        self = _owner.StartRoutine(EndItself(ending, () => self!));
        _headless.Step(3);

        // "after the end" is missing because the iterator is not resumed past the yield that
        // follows the ending.
        Assert.Equal(["ending", "rest of the stretch", "cleanup"], _log);
        Assert.Equal(RoutineState.Stopped, self.State);
    }

    [Fact]
    public void RoutineOnAnInactiveObjectDoesNotStart()
    {
        _owner.SetActive(false);

        // The start call still returns a routine, but one that is already Stopped and has run none
        // of its code. Activating the owner later does not start it.
        var routine = _owner.StartRoutine(Stretches());
        _owner.SetActive(true);
        _headless.Step(2);

        Assert.Empty(_log);
        Assert.Equal(RoutineState.Stopped, routine.State);
    }

    /// <summary>
    /// Steps the host until the routine is over and returns the frames used, 0 if it was over
    /// already. The limit turns a routine that never ends into a failed test instead of a hang.
    /// </summary>
    private int FramesUntilFinished(Routine routine)
    {
        var frames = 0;
        while (!routine.IsFinished)
        {
            Assert.True(frames < 10_000, "the routine never finished");
            _headless.Step();
            frames++;
        }
        return frames;
    }

    private IEnumerator<Wait> Stretches()
    {
        _log.Add("first");
        yield return Wait.NextFrame;
        _log.Add("second");
    }

    /// <summary>
    /// The yield break makes the method an iterator although it has no wait, so its body runs only
    /// once the routine is started.
    /// </summary>
    private IEnumerator<Wait> NoWaits()
    {
        _log.Add("ran");
        yield break;
    }

    private static IEnumerator<Wait> Once(Wait wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Does not end by itself. The finally block runs when the iterator is disposed while it is
    /// held at the yield, so cleanup depends on the routine being stopped.
    /// </summary>
    private IEnumerator<Wait> CountFrames()
    {
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
                _resumes++;
            }
        }
        finally
        {
            _cleanups++;
        }
    }

    /// <summary>
    /// The action runs in the same stretch that the condition released, so it sees the frame in
    /// which the condition held.
    /// </summary>
    private static IEnumerator<Wait> WaitUntil(Func<bool> condition, Action then)
    {
        yield return Wait.Until(condition);
        then();
    }

    /// <summary>
    /// Waits a frame before it calls the function, which gives the test time to start the other
    /// routine.
    /// </summary>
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

    /// <summary>
    /// Ends its own routine in the middle of a stretch. An iterator cannot be cut off while it
    /// runs, so the code goes on to the next yield, and the finally block runs after that.
    /// </summary>
    private IEnumerator<Wait> EndItself(string ending, Func<Routine> self)
    {
        try
        {
            yield return Wait.NextFrame;
            _log.Add("ending");
            switch (ending)
            {
                case "destroy owner":
                    Host.Destroy(_owner);
                    break;
                case "deactivate owner":
                    _owner.SetActive(false);
                    break;
                default:
                    self().Stop();
                    break;
            }
            _log.Add("rest of the stretch");
            yield return Wait.NextFrame;
            _log.Add("after the end");
        }
        finally
        {
            _log.Add("cleanup");
        }
    }
}
