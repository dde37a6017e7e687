/*
 * Checks the order in which components get their lifecycle calls when objects are created,
 * activated, disabled, batched or destroyed. Probes write each call to the journal as
 * "object.Call", and the tests compare the journal with the exact sequence they expect. Many tests
 * clear it halfway, so that only the calls after that point are compared. Hooks on the probes let
 * a test act from inside an engine call.
 */
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _headless = new();
    private readonly List<string> _journal;

    public LifecycleTests()
    {
        _journal = Journal.Of(Host);
    }

    private GameHost Host => _headless.Host;

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void SceneObjectsWakeEnableAndStartInSceneOrderDepthFirst()
    {
        string? foundFromFirstAwake = null;
        Host.Scenes.Register("Tree", new SceneFromCode((host, _) =>
        {
            var a = Probed(host, "A");
            // The hook can be set after the probe was added because waking is held back until the
            // scene is built. Finding B, which is created last, shows that the whole tree exists
            // before the first Awake.
            a.GetComponent<Probe>()!.onAwake = _ => foundFromFirstAwake = host.Scenes.Find("B")?.name;
            var a1 = Probed(host, "A1", a);
            Probed(host, "A1a", a1);
            Probed(host, "A2", a);
            Probed(host, "B");
        }));

        Host.Scenes.LoadSceneNow("Tree");

        string[] order = ["A", "A1", "A1a", "A2", "B"];
        // Awake runs on the whole tree before the first OnEnable, rather than in pairs per object.
        Assert.Equal([.. Calls(order, "Awake"), .. Calls(order, "OnEnable")], _journal);
        Assert.Equal("B", foundFromFirstAwake);

        _journal.Clear();
        _headless.Step();

        // The first frame is ordered by call too: Start on the whole tree, then Update, then
        // LateUpdate.
        Assert.Equal([.. Calls(order, "Start"), .. Calls(order, "Update"), .. Calls(order, "LateUpdate")], _journal);
    }

    [Fact]
    public void ActivatingASubtreeWakesItDepthFirstAndOnlyOnce()
    {
        var root = Host.CreateObject("Root");
        root.SetActive(false);
        var c1 = Probed(Host, "C1", root);
        Probed(Host, "C1a", c1);
        Probed(Host, "C2", root);
        _headless.Step(2);

        // Objects below an inactive root get no calls, not even when frames pass.
        Assert.Empty(_journal);

        root.SetActive(true);

        string[] order = ["C1", "C1a", "C2"];
        Assert.Equal([.. Calls(order, "Awake"), .. Calls(order, "OnEnable")], _journal);

        // Off and on again before the first frame: the Start still owed must be neither lost nor
        // made twice.
        root.SetActive(false);
        root.SetActive(true);
        _journal.Clear();
        _headless.Step();

        Assert.Equal([.. Calls(order, "Start"), .. Calls(order, "Update"), .. Calls(order, "LateUpdate")], _journal);
    }

    [Fact]
    public void DeactivationDisablesAndReactivationEnablesWithoutASecondAwakeOrStart()
    {
        var obj = Probed(Host, "P");
        _headless.Step();
        _journal.Clear();

        obj.SetActive(false);
        // This frame runs while the object is inactive, so it must leave no Update in the journal.
        _headless.Step();
        obj.SetActive(true);
        _headless.Step();

        Assert.Equal(["P.OnDisable", "P.OnEnable", "P.Update", "P.LateUpdate"], _journal);
    }

    [Fact]
    public void ComponentAddedDuringAnUpdateWakesAtOnceAndJoinsTheNextFrameWithStartFirst()
    {
        var adder = Probed(Host, "Adder");
        var late = Host.CreateObject("Late");
        adder.GetComponent<Probe>()!.onUpdate = p =>
        {
            // The hook runs every frame, and this check makes it add the probe only once.
            if (late.GetComponent<Probe>() is null)
            {
                late.AddComponent<Probe>();
            }
        };
        _headless.Step();

        // Late wakes inside Adder's update, but gets no Start, Update or LateUpdate in the frame
        // that is under way.
        Assert.Equal(
            ["Adder.Awake", "Adder.OnEnable", "Adder.Start", "Adder.Update", "Late.Awake", "Late.OnEnable", "Adder.LateUpdate"],
            _journal);

        _journal.Clear();
        _headless.Step();

        // The new component's Start runs before the first Update of the frame, even that of the
        // older Adder.
        Assert.Equal(["Late.Start", "Adder.Update", "Late.Update", "Adder.LateUpdate", "Late.LateUpdate"], _journal);
    }

    [Fact]
    public void ComponentDisabledBeforeItsFirstFrameStartsWhenEnabledAgain()
    {
        var probe = Probed(Host, "P").GetComponent<Probe>()!;
        // The probe has woken but not started. Disabling it puts the Start off until it is enabled
        // again, and then it comes once.
        probe.enabled = false;
        _headless.Step(2);

        Assert.Equal(["P.Awake", "P.OnEnable", "P.OnDisable"], _journal);

        _journal.Clear();
        probe.enabled = true;
        _headless.Step(2);

        Assert.Equal(["P.OnEnable", "P.Start", "P.Update", "P.LateUpdate", "P.Update", "P.LateUpdate"], _journal);
    }

    [Fact]
    public void DestroyTakesEffectAtOnceEvenInTheMiddleOfAPass()
    {
        var killer = Probed(Host, "Killer");
        var victim = Probed(Host, "Victim");
        var child = Probed(Host, "Child", victim);
        var victimProbe = victim.GetComponent<Probe>()!;
        _headless.Step();
        _journal.Clear();
        var seenAfterDestroy = new List<bool>();
        // Killer was created first, so its update comes before Victim's in the same pass; Victim
        // and Child must then be skipped in the rest of that pass.
        killer.GetComponent<Probe>()!.onUpdate = _ =>
        {
            if (victim.Exists())
            {
                Host.Destroy(victim);
                // Asked right after the call, inside the update: the object, its transform, its
                // component and its child must all count as gone.
                seenAfterDestroy.AddRange([victim.Exists(), victim.transform.Exists(), victimProbe.Exists(), child.Exists()]);
                seenAfterDestroy.Add(Host.Scenes.Find("Victim") is not null || Host.Scenes.Find("Child") is not null);
            }
        };

        _headless.Step(2);

        Assert.Equal([false, false, false, false, false], seenAfterDestroy);
        // The parent's calls come before the child's, and each gets OnDisable before OnDestroy.
        Assert.Equal(
            [
                "Killer.Update", "Victim.OnDisable", "Victim.OnDestroy", "Child.OnDisable", "Child.OnDestroy",
                "Killer.LateUpdate", "Killer.Update", "Killer.LateUpdate",
            ],
            _journal);
        Assert.Null(victim.GetComponent<Probe>());
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObjectAndIsHarmlessTwice()
    {
        var obj = Probed(Host, "P");
        var probe = obj.GetComponent<Probe>()!;
        _headless.Step();
        _journal.Clear();

        Host.Destroy(probe);
        Host.Destroy(probe);
        // Added while the destroyed probe is still held by the object, so the lookup must pass
        // over the dead one and return this one.
        var later = obj.AddComponent<Probe>();

        Assert.Same(later, obj.GetComponent<Probe>());
        // The destroyed probe is still counted until the end of the frame, which gives 2 with the
        // new one.
        Assert.Equal(2, obj.componentCount);

        _headless.Step();

        Assert.Equal(["P.OnDisable", "P.OnDestroy", "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate"], _journal);
        Assert.False(probe.Exists());
        Assert.True(obj.Exists());
        // Released by the end-of-frame sweep; the part added after it stays.
        Assert.Equal(1, obj.componentCount);
        Assert.Same(later, obj.GetComponent<Probe>());
    }

    [Fact]
    public void ObjectThatWasNeverActiveIsDestroyedWithoutCalls()
    {
        var root = Host.CreateObject("Root");
        root.SetActive(false);
        // The probe never woke because its root was inactive, so it is owed neither OnDisable nor
        // OnDestroy.
        Probed(Host, "Sleeper", root);

        Host.Destroy(root);

        Assert.Empty(_journal);
    }

    [Fact]
    public void ObjectDeactivatedWhileItsBatchIsOpenWakesOnlyWhenActivated()
    {
        Host.BeginBatch();
        var sleeper = Probed(Host, "Sleeper");
        Probed(Host, "Awake");
        // Inside the batch no probe has woken yet, so turning the object off here still prevents
        // its Awake.
        sleeper.SetActive(false);
        Host.EndBatch();
        _headless.Step();

        Assert.DoesNotContain(_journal, call => call.StartsWith("Sleeper."));

        _journal.Clear();
        sleeper.SetActive(true);
        _headless.Step();

        // "Awake" is also the name of the second object here. It updates before Sleeper, although
        // it was created later, because Sleeper woke later.
        Assert.Equal(
            ["Sleeper.Awake", "Sleeper.OnEnable", "Sleeper.Start", "Awake.Update", "Sleeper.Update", "Awake.LateUpdate", "Sleeper.LateUpdate"],
            _journal);
    }

    [Fact]
    public void ComponentAddedInsideABatchToAnOlderObjectWakesAtTheBatchEnd()
    {
        var older = Host.CreateObject("Older");

        Host.BeginBatch();
        // The object is already active, so outside a batch this call would wake the probe at once.
        older.AddComponent<Probe>();
        Probed(Host, "New");
        Host.EndBatch();

        // The batch is woken as one group: both Awakes come before the first OnEnable.
        Assert.Equal(["Older.Awake", "New.Awake", "Older.OnEnable", "New.OnEnable"], _journal);
    }

    /// <summary>
    /// On an active object outside a batch or scene build the probe wakes inside AddComponent, so a
    /// hook for Awake set on the result comes too late there.
    /// </summary>
    private static SceneObject Probed(GameHost host, string name, SceneObject? parent = null)
    {
        var obj = host.CreateObject(name, parent?.transform);
        obj.AddComponent<Probe>();
        return obj;
    }

    /// <summary>
    /// Builds the entries for one call over several objects: A and B with "Start" give "A.Start",
    /// "B.Start".
    /// </summary>
    private static IEnumerable<string> Calls(string[] names, string call) => names.Select(n => $"{n}.{call}");
}
