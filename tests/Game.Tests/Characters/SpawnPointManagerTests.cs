/*
 * Checks how SpawnPointManager collects markers and looks them up by id. Registration runs when a
 * manager is created and again on RegisterAll, so what a test finds depends on whether its markers
 * were there and active at that moment. The tests also cover duplicate and empty ids, markers
 * moved or destroyed afterwards, and the single static Instance across a second manager and a
 * second host.
 */
using System.Numerics;
using Game.Characters;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Characters;

public class SpawnPointManagerTests
{
    /// <summary>
    /// Id and position are set after the component is added, so a marker meant to be found has to
    /// be complete before the manager registers.
    /// </summary>
    private static SpawnPoint Marker(GameHost host, string id, float x)
    {
        var marker = host.CreateObject("Marker " + id).AddComponent<SpawnPoint>();
        marker.pointID = id;
        marker.transform.position = new Vector3(x, 0, 0);
        return marker;
    }

    private static SpawnPointManager Manager(GameHost host) =>
        host.CreateObject("SpawnPoints").AddComponent<SpawnPointManager>();

    [Fact]
    public void MarkersBuiltInTheSameLoadAreRegisteredOnCreation()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("Test");
        // The manager is added before its marker and still finds it, because registration waits
        // for EndBatch. The marker also sits below a group, so the search is not limited to
        // top-level objects.
        host.BeginBatch();
        var manager = Manager(host);
        var group = host.CreateObject("Street");
        var marker = host.CreateObject("Amir_4", group.transform).AddComponent<SpawnPoint>();
        marker.pointID = "Amir_4";
        host.EndBatch();

        Assert.Same(marker.transform, manager.GetPoint("Amir_4"));
    }

    [Fact]
    public void ADuplicateNameIsReportedOnceAndTheFirstMarkerKeepsIt()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("Test");
        var first = Marker(host, "Amir_10", 1);
        Marker(host, "Amir_10", 2);
        // A marker with an empty id is passed over silently: the duplicate warning stays the only
        // log line and points holds one entry.
        Marker(host, "", 3);

        var manager = Manager(host);

        Assert.Same(first.transform, manager.GetPoint("Amir_10"));
        Assert.Equal(1, headless.Log.Count(LogLevel.Warning, "Duplicate Spawn Point: Amir_10"));
        Assert.Single(headless.Log.Lines);
        Assert.Single(manager.points);
        Assert.Null(manager.GetPoint(""));
        Assert.Null(manager.GetPoint("Amir_18"));
    }

    [Fact]
    public void AnInactiveMarkerIsFoundOnlyWhenRegistrationRunsAgainWhileItIsActive()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("Test");
        var hidden = Marker(host, "Amir_18", 5);
        hidden.sceneObject.SetActive(false);
        var manager = Manager(host);
        Assert.Null(manager.GetPoint("Amir_18"));

        hidden.sceneObject.SetActive(true);
        // Activating a marker does not register it; the manager learns of it only from the next
        // RegisterAll.
        Assert.Null(manager.GetPoint("Amir_18"));

        manager.RegisterAll();
        Assert.Same(hidden.transform, manager.GetPoint("Amir_18"));
    }

    [Fact]
    public void AMarkerMovedAfterRegistrationIsFoundAtItsNewPlaceAndADestroyedOneIsAbsent()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("Test");
        var moved = Marker(host, "Amir_24", 1);
        var doomed = Marker(host, "Amir_4", 2);
        var manager = Manager(host);

        // Lookup returns the marker's live transform, so a later move shows without registering
        // again.
        moved.transform.position = new Vector3(9, 1, 0);
        host.Destroy(doomed.sceneObject);

        Assert.Equal(new Vector3(9, 1, 0), manager.GetPoint("Amir_24")!.position);
        Assert.Null(manager.GetPoint("Amir_4"));
    }

    [Fact]
    public void ASecondManagerDestroysItsOwnObjectAndTheFirstStays()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("Test");
        var first = Manager(host);
        // Added after the first manager registered. The last assert shows that the arrival of a
        // second manager does not make the first one register again.
        Marker(host, "Amir_4", 1);

        var second = Manager(host);

        Assert.Same(first, SpawnPointManager.Instance);
        // The second manager's object is gone by the time AddComponent returns, as no batch is
        // open here.
        Assert.False(second.sceneObject.Exists());
        Assert.Null(first.GetPoint("Amir_4"));
    }

    [Fact]
    public void AManagerOfAnEarlierRunCountsAsAbsent()
    {
        // Instance is static and outlasts its host. A manager whose host was disposed must not
        // make the new one destroy itself as a duplicate.
        SpawnPointManager earlier;
        using (var old = new HeadlessHost())
        {
            old.Host.Scenes.CreateScene("Test");
            earlier = Manager(old.Host);
        }

        using var headless = new HeadlessHost();
        headless.Host.Scenes.CreateScene("Test");
        var manager = Manager(headless.Host);

        Assert.NotSame(earlier, manager);
        Assert.Same(manager, SpawnPointManager.Instance);
        Assert.True(manager.sceneObject.Exists());
    }
}
