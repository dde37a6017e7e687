/*
 * Drives the street's cars frame by frame in a headless host and checks when they appear, how fast
 * they cross, how their wheels turn and when they must wait. Road builds a manager with two end
 * points and one car design in a batch, so a test's settings hold before the manager starts. Tests
 * then let the manager send cars itself, or empty its designs and start cars by hand with Drive.
 * The dialogue test builds its street inside a DialogueFixture, since it needs a runner to open
 * and end a dialogue.
 */
using System.Numerics;
using Game.Delivery;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Delivery;

public class TrafficTests
{
    /// <summary>A road from x −20 to x 20 with one car design (a body with a wheel of radius 0.5 at x −1), set up before it starts.</summary>
    private sealed class Road : IDisposable
    {
        public Road(int seed = 1, Action<NewCarManager>? setup = null)
        {
            Headless = new HeadlessHost(seed: seed);
            var host = Headless.Host;
            host.Scenes.CreateScene("Test");
            host.BeginBatch();
            var holder = host.CreateObject("Traffic");
            Manager = holder.AddComponent<NewCarManager>();
            Manager.leftPoint = Point(host, holder, "West", -20);
            Manager.rightPoint = Point(host, holder, "East", 20);
            Manager.cars = [Design];
            // Runs last in the batch, when both points and the design are set, so a test can place
            // rightPoint relative to leftPoint or empty cars before the manager's first frame.
            setup?.Invoke(Manager);
            host.EndBatch();
        }

        public static ObjectTemplate Design { get; } = new("car", (host, parent) =>
        {
            var car = host.CreateObject("Car", parent);
            car.AddComponent<SpriteRenderer>();
            var wheel = host.CreateObject("Wheel", car.transform);
            wheel.transform.localPosition = new Vector3(-1, 0.5f, 0);
            wheel.AddComponent<CarWheel>().radius = 0.5f;
            return car;
        });

        public HeadlessHost Headless { get; }
        public NewCarManager Manager { get; }

        /// <summary>A car set off by hand from x toward the east (or the west) end, facing as the manager turns them.</summary>
        public SceneObject Drive(float x, bool east)
        {
            var host = Headless.Host;
            var car = host.Instantiate(Design, null, new Vector3(x, -4, 0));
            car.transform.localScale = new Vector3(east ? -1 : 1, 1, 1);
            Manager.StartRoutine(Manager.MoveCar(car, east ? Manager.rightPoint! : Manager.leftPoint!));
            return car;
        }

        /// <summary>
        /// Finds cars by their sprite renderer: the design has one, on the body, and none on the
        /// wheel. A second one would count each car twice.
        /// </summary>
        public List<SceneObject> Cars()
        {
            var sprites = new List<SpriteRenderer>();
            Headless.Host.Scenes.FindComponents(sprites);
            return sprites.Select(s => s.sceneObject).ToList();
        }

        public void Dispose() => Headless.Dispose();

        private static Transform Point(GameHost host, SceneObject parent, string name, float x)
        {
            var point = host.CreateObject(name, parent.transform);
            point.transform.position = new Vector3(x, -4, 0);
            return point.transform;
        }
    }

    [Fact]
    public void ACarCrossesTheFortyUnitsInEightSecondsMirroredTowardTheRightAndIsRemovedThere()
    {
        var seen = new HashSet<bool>();
        // The side a car comes from depends on the host's random seed, so seeds are tried from 1
        // up until a car from each end has been checked.
        for (var seed = 1; seen.Count < 2; seed++)
        {
            // An interval of 100 s keeps a second car out of the eight seconds, so Single finds
            // the car followed here.
            using var road = new Road(seed, m => m.spawnInterval = 100);
            road.Headless.Step();
            var car = Assert.Single(road.Cars());
            var fromLeft = car.transform.position.X < 0;
            Assert.Equal(fromLeft ? -20f : 20f, car.transform.position.X, 0.2f);
            Assert.Equal(-4f, car.transform.position.Y);
            // Drawn facing left: toward the right the design is mirrored.
            Assert.Equal(fromLeft ? -1f : 1f, car.transform.localScale.X);
            seen.Add(fromLeft);

            // 40 units in 8 s is 5 a second: after 7.9 s the car has gone 39.5 units and stands at
            // 19.5 or -19.5. The next 0.2 s take it past its end.
            road.Headless.StepSeconds(7.9f);
            Assert.True(car.Exists());
            Assert.Equal(fromLeft ? 19.5f : -19.5f, car.transform.position.X, 0.2f);
            road.Headless.StepSeconds(0.2f);
            Assert.False(car.Exists());
        }
    }

    [Fact]
    public void TheFirstCarComesAtOnceThenOneEveryIntervalWithoutALimit()
    {
        // At speed 1 the crossing takes 40 s, so no car leaves during the test and the count shows
        // arrivals alone.
        using var road = new Road(setup: m => { m.spawnInterval = 2; m.speed = 1; });

        road.Headless.Step();
        Assert.Single(road.Cars());
        road.Headless.StepSeconds(1.9f);
        Assert.Single(road.Cars());
        road.Headless.StepSeconds(0.2f);
        Assert.Equal(2, road.Cars().Count);
        // Cars come at 0, 2, 4, 6 and 8 s; the clock is now just past 8.1 s, which makes five.
        road.Headless.StepSeconds(6f);
        Assert.Equal(5, road.Cars().Count);

        road.Headless.Host.Time.timeScale = 0;
        road.Headless.StepSeconds(5f);
        Assert.Equal(5, road.Cars().Count);
    }

    [Fact]
    public void ACarAlreadyAtItsTargetGoesInItsFirstFrameWithoutMoving()
    {
        // The ends stand 0.04 apart, near enough to count as arrived whichever end the car starts
        // from.
        using var road = new Road(setup: m => m.rightPoint!.position = m.leftPoint!.position + new Vector3(0.04f, 0, 0));

        road.Headless.Step();

        Assert.Empty(road.Cars());
        Assert.DoesNotContain(road.Headless.Log.Lines, l => l.Level != Platform.Diagnostics.LogLevel.Info);
    }

    [Fact]
    public void WithoutDesignsNoCarComesAndTheLoopGoesOnTrying()
    {
        using var road = new Road(setup: m => { m.cars = []; m.spawnInterval = 1; });
        road.Headless.StepSeconds(2.5f);
        Assert.Empty(road.Cars());

        // The tries at 0, 1 and 2 s found no design. Of the later ones only that at 3 s falls
        // between 2.5 and 3.5 s, so exactly one car appears.
        road.Manager.cars = [Road.Design];
        road.Headless.StepSeconds(1f);
        Assert.Single(road.Cars());
    }

    [Fact]
    public void AWheelTurnsByTheDistanceOverItsRadius()
    {
        using var road = new Road(setup: m => { m.spawnInterval = 100; m.speed = 3; });
        road.Headless.Step();
        var car = Assert.Single(road.Cars());
        var wheel = car.GetComponentInChildren<CarWheel>()!;
        road.Headless.Step();
        var x = car.transform.position.X;
        var angle = wheel.transform.localRotation;

        road.Headless.StepSeconds(1f);

        var travelled = MathF.Abs(car.transform.position.X - x);
        // Brought into 0 to 360 degrees like the expected angle. About 3 units over a radius of
        // 0.5 is 6 radians, some 344 degrees; a wheel turning the other way would come out near 16
        // and fail.
        var turned = (wheel.transform.localRotation - angle + 360f) % 360f;
        Assert.Equal(travelled / 0.5f * 180f / MathF.PI % 360f, turned, 1f);
        // Rules out a car that stands still, whose zero distance would match a zero turn.
        Assert.True(travelled > 2.5f);
    }

    [Fact]
    public void ACarWaitsAtItsEndWhileAnotherComesTheOtherWayThenSetsOff()
    {
        using var road = new Road(setup: m => { m.cars = []; m.speed = 10; });
        var east = road.Drive(-20, east: true);
        road.Headless.Step();
        // Set off one frame after the first, so the eastbound car is already on its way when this
        // one wants to start.
        var west = road.Drive(20, east: false);

        road.Headless.StepSeconds(2f);
        Assert.Equal(20f, west.transform.position.X);
        Assert.True(east.transform.position.X > -1f);

        // The first is gone at the far end after 4 s; the other then drives.
        road.Headless.StepSeconds(3f);
        Assert.False(east.Exists());
        // The eastbound car needed 4 of the 5 s, which leaves this one about 1 s at speed 10: it
        // is near x 10.
        Assert.True(west.transform.position.X < 15f);
    }

    [Fact]
    public void ACarKeepsItsDistanceBehindOneThatStoppedAndNeverDrivesIntoIt()
    {
        using var road = new Road(setup: m => { m.cars = []; m.speed = 10; m.spacing = 6; });
        var ahead = road.Drive(0, east: true);
        road.Headless.Step();
        var behind = road.Drive(-19, east: true);
        // The one ahead stands: its routine holds it where a hand puts it back each frame.
        for (var i = 0; i < 120; i++)
        {
            ahead.transform.position = new Vector3(0, -4, 0);
            road.Headless.Step();
        }

        // From -19 to -6 is 13 units, 1.3 s at speed 10, and there the spacing of 6 behind x 0 is
        // reached. The tolerance covers the little the car ahead moves in a frame before it is put
        // back.
        Assert.Equal(-6f, behind.transform.position.X, 0.2f);
    }

    [Fact]
    public void DuringADialogueNoCarDrivesIntoTheStreetCamerasViewAndOneAlreadyInItDrivesOn()
    {
        using var dialogue = new Game.Tests.Dialogue.DialogueFixture();
        var host = dialogue.Headless.Host;
        var holder = host.CreateObject("Traffic");
        var manager = holder.AddComponent<NewCarManager>();
        var west = host.CreateObject("West", holder.transform);
        west.transform.position = new Vector3(-60, -4, 0);
        var east = host.CreateObject("East", holder.transform);
        east.transform.position = new Vector3(60, -4, 0);
        manager.leftPoint = west.transform;
        manager.rightPoint = east.transform;
        manager.speed = 10;
        var lens = host.CreateObject("Camera");
        manager.cam = lens.AddComponent<Camera>();
        manager.cam.orthographicSize = 4;
        dialogue.Headless.Step();
        var reach = manager.cam.HalfViewWidth + manager.carReach;

        var coming = host.Instantiate(Road.Design, null, new Vector3(-50, -4, 0));
        coming.transform.localScale = new Vector3(-1, 1, 1);
        manager.StartRoutine(manager.MoveCar(coming, east.transform));
        var passing = host.Instantiate(Road.Design, null, new Vector3(-5, -4, 0));
        passing.transform.localScale = new Vector3(-1, 1, 1);
        manager.StartRoutine(manager.MoveCar(passing, east.transform));
        dialogue.Open(Game.Tests.Dialogue.DialogueFixture.DialogueOf(Game.Tests.Dialogue.DialogueFixture.Line("Hello")));
        var waiting = coming.transform.position.X;
        // The passing car has 65 units to go, 6.5 s at speed 10, which the 0.55 s of Open and
        // these 6 s just cover. Unless it waits, the coming car would drive 60 units in the same 6
        // s, right through the view.
        dialogue.Headless.StepSeconds(6f);

        // Outside the view as the dialogue opens, it waits where it is.
        Assert.True(coming.transform.position.X <= -reach, $"a car drove into the view, to x {coming.transform.position.X:0.0}");
        Assert.Equal(waiting, coming.transform.position.X, 0.2f);
        Assert.False(passing.Exists());

        dialogue.Runner.EndDialogue();
        dialogue.Headless.StepSeconds(1f);
        // One second at speed 10 is worth 10 units; asking for 5 leaves time for the dialogue to
        // close first.
        Assert.True(coming.transform.position.X > waiting + 5f, "the car did not drive on after the dialogue");
    }
}
