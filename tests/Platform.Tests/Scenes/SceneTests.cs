/*
 * Checks how scenes are loaded, replaced and searched. The constructor registers three small
 * scenes built in code, and the tests load them at once with LoadSceneNow or by request with
 * LoadScene, which waits for the end of the frame. Survival and destruction are judged by lookups
 * and by the journal that the probes write. The search tests build their own trees in the host
 * instead, with inactive and destroyed objects among them.
 */
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _headless = new();
    private readonly List<string> _journal;

    public SceneTests()
    {
        _journal = Journal.Of(Host);
        Register("One", "Keeper", "Other");
        Register("Two", "Second");
        Register("Three", "Third");
    }

    private GameHost Host => _headless.Host;
    private SceneManager Scenes => Host.Scenes;

    public void Dispose() => _headless.Dispose();

    [Theory]
    [InlineData("Keeper")]
    [InlineData("Keeper/Pocket")]
    public void KeptAliveTreeSurvivesSingleLoadsWhileTheRestIsDestroyed(string kept)
    {
        Scenes.LoadSceneNow("One");
        // One case passes the child Pocket, and the whole tree up to Keeper must survive all the
        // same.
        Host.KeepAlive(Scenes.Find(kept)!);
        var keeper = Scenes.Find("Keeper")!;
        var other = Scenes.Find("Other")!;
        // Drops the calls from the first load, so entries of Keeper or Pocket after this point
        // would mean that a later load touched them.
        _journal.Clear();

        Scenes.LoadSceneNow("Two");
        // A second load shows that being kept is lasting and not used up by the first one.
        Scenes.LoadSceneNow("Three");

        Assert.True(keeper.Exists());
        Assert.True(keeper.transform.FindChild("Pocket").Exists());
        Assert.False(other.Exists());
        Assert.Same(keeper, Scenes.Find("Keeper"));
        Assert.Contains("Other.OnDestroy", _journal);
        Assert.DoesNotContain(_journal, call => call.StartsWith("Keeper.") || call.StartsWith("Pocket."));
        Assert.Equal(["Three"], Scenes.loadedScenes.Select(s => s.name));

        _journal.Clear();
        // Surviving is not enough: the kept tree must still get its updates after its scene is
        // gone.
        _headless.Step();
        Assert.Contains("Keeper.Update", _journal);
    }

    [Fact]
    public void AdditiveLoadKeepsTheOldSceneAndASingleLoadReplacesBoth()
    {
        var one = Scenes.LoadSceneNow("One")!;
        Scenes.LoadSceneNow("Two", LoadMode.Additive);

        Assert.Equal(["One", "Two"], Scenes.loadedScenes.Select(s => s.name));
        Assert.NotNull(Scenes.Find("Other"));
        Assert.NotNull(Scenes.Find("Second"));
        Assert.Same(one, Scenes.activeScene);
        // New objects join the active scene, which an additive load leaves unchanged. That is why
        // "Made later" disappears together with One below.
        Assert.Same(one, Host.CreateObject("Made later").scene);

        Scenes.LoadSceneNow("Three");

        Assert.Equal(["Three"], Scenes.loadedScenes.Select(s => s.name));
        Assert.Null(Scenes.Find("Other"));
        Assert.Null(Scenes.Find("Second"));
        Assert.Null(Scenes.Find("Made later"));
        Assert.False(one.isLoaded);
    }

    [Fact]
    public void RequestedLoadHappensAtTheEndOfTheFrameAndAnnouncesTheWokenScene()
    {
        Scenes.LoadSceneNow("One");
        var announced = new List<string>();
        // Looks into the journal at the moment of the event, so "True" shows that the scene's
        // objects had woken before it was announced.
        Scenes.SceneLoaded += scene => announced.Add($"{scene.name}:{_journal.Contains("Second.Awake")}");

        Scenes.LoadScene("Two");

        // The request alone changes nothing; the old scene stays until the step below ends its
        // frame.
        Assert.NotNull(Scenes.Find("Other"));
        Assert.Empty(announced);

        _headless.Step();

        Assert.Equal(["Two:True"], announced);
        Assert.Null(Scenes.Find("Other"));
        Assert.NotNull(Scenes.Find("Second"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndLeavesTheLoadedOnesAlone()
    {
        Scenes.LoadSceneNow("One");

        // The unknown name gives null, and the single load must not unload the current scene
        // before it finds that out.
        Assert.Null(Scenes.LoadSceneNow("Nowhere"));

        Assert.True(_headless.Log.Has(LogLevel.Error, "Scene not found: Nowhere"));
        Assert.NotNull(Scenes.Find("Other"));
    }

    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("Leaf", "Root/Mid/Leaf")]
    [InlineData("Mid/Leaf", "Root/Mid/Leaf")]
    [InlineData("Root/Mid/Leaf", "Root/Mid/Leaf")]
    [InlineData("/Root/Mid", "Root/Mid")]
    [InlineData("/Mid", null)]
    [InlineData("Root/Leaf", null)]
    [InlineData("Root/Missing", null)]
    [InlineData("Hidden", null)]
    [InlineData("Shut/Hidden", null)]
    [InlineData("Twin", "Root/Twin")]
    [InlineData("Second/Twin", "Second/Twin")]
    [InlineData("Dead", null)]
    [InlineData("", null)]
    public void FindMatchesExactNamesAndPathsOfActiveObjects(string query, string? expectedPath)
    {
        // Created first and inactive, so a search that did not skip inactive objects would return
        // this one for "Twin".
        Host.CreateObject("Twin").SetActive(false);
        var root = Host.CreateObject("Root");
        var mid = Host.CreateObject("Mid", root.transform);
        Host.CreateObject("Leaf", mid.transform);
        var shut = Host.CreateObject("Shut", root.transform);
        // Active itself but below a parent that is switched off, which is enough to hide it from
        // the search.
        Host.CreateObject("Hidden", shut.transform);
        shut.SetActive(false);
        // Comes before the one under Second in scene order, so the bare name finds this one and
        // only a path reaches the other.
        Host.CreateObject("Twin", root.transform);
        var second = Host.CreateObject("Second");
        Host.CreateObject("Twin", second.transform);
        Host.Destroy(Host.CreateObject("Dead", second.transform));

        // A path may begin at any object, so "Mid/Leaf" matches, but a leading slash ties it to a
        // root and "/Mid" does not. Steps cannot be left out: "Root/Leaf" finds nothing.
        Assert.Equal(expectedPath, PathOf(Scenes.Find(query)));
    }

    [Fact]
    public void FindComponentsListsLiveOnesOnActiveObjectsInSceneOrder()
    {
        var a = Host.CreateObject("A");
        a.AddComponent<BoxCollider2D>();
        var a1 = Host.CreateObject("A1", a.transform);
        a1.AddComponent<CircleCollider2D>();
        // A disabled component on an active object is still listed; only inactive or destroyed
        // objects drop out.
        a1.AddComponent<BoxCollider2D>().enabled = false;
        var off = Host.CreateObject("Off", a.transform);
        off.AddComponent<BoxCollider2D>();
        off.SetActive(false);
        var gone = Host.CreateObject("Gone");
        gone.AddComponent<BoxCollider2D>();
        Host.Destroy(gone);
        Scenes.LoadSceneNow("Two", LoadMode.Additive);
        Scenes.Find("Second")!.AddComponent<CircleCollider2D>();
        var kept = Host.CreateObject("Kept");
        kept.AddComponent<BoxCollider2D>();
        // Moves the object behind the loaded scenes in the search order, so it is listed after
        // Second.
        Host.KeepAlive(kept);

        var found = new List<Collider2D>();
        Scenes.FindComponents(found);

        // Cuts the ten letters of "Collider2D" off the type name, so BoxCollider2D becomes "Box".
        Assert.Equal(["A:Box", "A1:Circle", "A1:Box", "Second:Circle", "Kept:Box"], found.Select(c => $"{c.sceneObject.name}:{c.GetType().Name[..^10]}"));
        Assert.Same(found[0], Scenes.FindComponent<Collider2D>());
        // The single search returns the first match in the same order, here the circle on A1 and
        // not the one on Second.
        Assert.Same(found[1], Scenes.FindComponent<CircleCollider2D>());
        Assert.Null(Scenes.FindComponent<Camera>());
    }

    /// <summary>
    /// Gives each root a probe and one child with a probe. Keeper's child is called Pocket; the
    /// others are named after their root, as in "Other child".
    /// </summary>
    private void Register(string scene, params string[] roots) =>
        Scenes.Register(scene, new SceneFromCode((host, _) =>
        {
            foreach (var name in roots)
            {
                var root = host.CreateObject(name);
                root.AddComponent<Probe>();
                host.CreateObject(name == "Keeper" ? "Pocket" : name + " child", root.transform).AddComponent<Probe>();
            }
        }));

    /// <summary>
    /// Climbs to the root and joins the names on the way back, so Leaf under Mid under Root gives
    /// "Root/Mid/Leaf". Null passes through, for searches that find nothing.
    /// </summary>
    private static string? PathOf(SceneObject? obj)
    {
        if (obj is null)
        {
            return null;
        }
        var parent = obj.transform.parent;
        return parent is null ? obj.name : PathOf(parent.sceneObject) + "/" + obj.name;
    }
}
