/*
 * Checks the layout and the running of the delivery game in the shipped gameplay scene: stop
 * points, pins, traffic, the coin counter and the memory cost of a frame. The constructor skips
 * the intro and reloads the scene for each test, so objects a test moved, destroyed or switched
 * off do not reach the next one. The host and its settings are shared through the class fixture,
 * so a test that changes the wallet undoes it. The properties look their component up in the
 * current scene on each call.
 */
using System.Numerics;
using Game.Delivery;
using Game.Economy;
using Game.Player;
using Game.Story;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;

namespace Game.Tests.Content;

/// <summary>The delivery game, the wallet's counter and the traffic of the shipped gameplay scene.</summary>
public class StreetDeliveryTests : IClassFixture<ShippedContent>
{
    private readonly ShippedContent _content;

    public StreetDeliveryTests(ShippedContent content)
    {
        _content = content;
        content.SkipIntro();
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.Step();
    }

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    private NewPlayerMovement Player => Host.Scenes.FindComponent<NewPlayerMovement>()!;

    private NewCameraFollow CameraFollow => Host.Scenes.FindComponent<NewCameraFollow>()!;

    [Fact]
    public void ThePostOfficeAndAtLeastEightHousesHaveStopPointsOnThePavementEitherSide()
    {
        var points = DeliveryPointManager.Instance!;
        // Houses and the post office name their stop points differently, so both are brought into
        // one shape and go through the same checks.
        var places = new List<(Component Place, Transform? Left, Transform? Right, SceneObject? Marker)>();
        foreach (var house in points.points)
        {
            places.Add((house!, house!.leftPoint, house.rightPoint, house.spriteButton));
        }
        var post = Host.Scenes.FindComponent<PostInteractionButton>()!;
        places.Add((post, post.leftStopPoint, post.rightStopPoint, post.spriteButton));

        // Counts distinct houses, so one listed twice does not help to reach eight.
        Assert.True(points.points.Distinct().Count() >= 8, $"only {points.points.Count} houses");
        foreach (var (place, left, right, marker) in places)
        {
            var x = place.transform.position.X;
            // Both comparisons are strict: a stop point straight below its place would fail.
            Assert.True(left!.position.X < x && x < right!.position.X, $"{place.sceneObject.name}: stop points {left.position.X} and {right!.position.X} around {x}");
            foreach (var stop in new[] { left, right })
            {
                // Stop points must lie at the player's own height, to three decimals.
                Assert.Equal(Player.transform.position.Y, stop.position.Y, 3);
                // The house at the street's west end is only ever reached from its right.
                Assert.True(stop == left && x < Player.leftLimit || stop.position.X >= Player.leftLimit && stop.position.X <= Player.rightLimit,
                    $"{place.sceneObject.name}: a stop point at {stop.position.X} is outside the walking limits");
            }
            Assert.NotNull(place.GetComponent<BoxCollider2D>());
            var art = marker!.GetComponent<SpriteRenderer>()!.art!.id;
            Assert.Equal(place is PostInteractionButton ? "post_marker" : "delivery_marker", art);
        }
    }

    [Fact]
    public void NoPinCoversTheStoryPointOfAnyStep()
    {
        var story = StepInteractionButton.Instance!;
        var circle = story._collider!;
        var radius = circle.WorldRadius;
        var places = new List<Collider2D>();
        // Takes the houses from the manager's list, so those not active at the moment are checked
        // too.
        foreach (var house in DeliveryPointManager.Instance!.points)
        {
            places.Add(house!.GetComponent<BoxCollider2D>()!);
        }
        places.Add(Host.Scenes.FindComponent<PostInteractionButton>()!.GetComponent<BoxCollider2D>()!);

        foreach (var step in _content.All<ProgressStepData>())
        {
            // A step stores where the point is put; the circle's offset is added to get the centre
            // that is really tapped.
            var centre = step.targetPosition + circle.offset;
            foreach (var place in places)
            {
                var box = place.WorldBounds;
                // Clamping the centre to the box gives the box's nearest point. For a box from X 2
                // to 4 and a centre at X 5 on the same height, that is X 4 at distance 1, so a
                // radius of 1 already counts as covering. A centre inside the box clamps to
                // itself, and distance 0 fails.
                var nearest = new Vector2(Math.Clamp(centre.X, box.X, box.XMax), Math.Clamp(centre.Y, box.Y, box.YMax));
                Assert.True(Vector2.Distance(nearest, centre) > radius,
                    $"the pin of {place.sceneObject.name} covers step {step.stepID}'s point at {step.targetPosition}");
            }
        }
    }

    [Fact]
    public void FourCarDesignsWithTurningWheelsDriveBetweenTheHousesAndThePlantersOffTheViewAtBothEnds()
    {
        var traffic = NewCarManager.Instance!;
        var follow = CameraFollow;
        var halfView = follow.GetComponent<Camera>()!.HalfViewWidth;

        Assert.True(traffic.cars.Distinct().Count() >= 4);
        foreach (var design in traffic.cars)
        {
            // A design is only a template, so an instance is made to measure its wheels, sprites
            // and length, placed well below the street and destroyed at the end of each round.
            var car = Host.Instantiate(design!, null, new Vector3(0, -20, 0));
            var wheels = new List<CarWheel>();
            car.GetComponentsInChildren(wheels);
            var sprites = new List<SpriteRenderer>();
            car.GetComponentsInChildren(sprites);
            var length = car.GetComponent<SpriteRenderer>()!.bounds.Width;

            Assert.True(wheels.Count >= 2, $"{design!.id} has {wheels.Count} wheels");
            Assert.All(sprites, s => Assert.InRange(s.sortingOrder, -49, 19));
            // The car is centred on the end point, so half its length reaches towards the view.
            // With a car 4 long, a camera limit of -40 and a half view of 9, the end point must
            // lie west of -51.
            Assert.True(traffic.leftPoint!.position.X + length / 2 < follow.leftLimit - halfView, $"{design.id} is seen at the west end of the road");
            Assert.True(traffic.rightPoint!.position.X - length / 2 > follow.rightLimit + halfView, $"{design.id} is seen at the east end of the road");
            Host.Destroy(car);
        }
    }

    [Fact]
    public void TheCounterShowsTheWalletAndTheCoinsFlyToTheCounterAtTheTopLeft()
    {
        var wallet = NewCoinManager.Instance!;
        var label = Host.Scenes.FindComponent<NewCoinUI>()!.coinText!;

        wallet.AddCoins(7);
        Headless.Step();

        Assert.Equal(Game.Text.PersianDigits.Of(wallet.CurrentCoins), label.text);
        // Measured as a share of the view instead of in world units, so the check does not depend
        // on where the camera stands.
        var target = Host.MainCamera!.WorldToViewportPoint(CoinFlyManager.Instance!.coinTarget!.position);
        Assert.InRange(target.X, 0.01f, 0.15f);
        Assert.InRange(target.Y, 0.7f, 0.9f);
        // Takes the seven coins back out of the wallet, whose balance may outlast the scene.
        wallet.AddCoins(-7);
    }

    [Fact]
    public void FramesWithACarTheHudAndAFlyingCoinAllocateNothing()
    {
        var player = Player;
        var traffic = NewCarManager.Instance!;
        // Ends the spawn loop, so no car comes or goes in the measure; then one car, in view.
        traffic.sceneObject.SetActive(false);
        traffic.sceneObject.SetActive(true);
        var wheels = new List<CarWheel>();
        Host.Scenes.FindComponents(wheels);
        // Cars are found through their wheels, whose parent is the car, so a car comes up once for
        // each wheel.
        foreach (var wheel in wheels)
        {
            Host.Destroy(wheel.transform.parent!.sceneObject);
        }
        traffic.SpawnCar();
        // Emptied and filled again, so that the first wheel belongs to the car just spawned.
        wheels.Clear();
        Host.Scenes.FindComponents(wheels);
        var car = wheels[0].transform.parent!;
        // It drives through the view during the measure and is still on the road at its end.
        traffic.speed = 5f;
        var eastward = car.localScale.X < 0;
        // A negative X scale marks a car heading east. It is put at the end it drives away from,
        // which leaves it the most road ahead.
        car.position = car.position with { X = eastward ? -45f : 25f };
        DeliveryManager.Instance!.FillPackages();
        // The target far east, off the view all the walk: its circle stays shown (a circle shown or hidden is not a steady frame).
        var points = DeliveryPointManager.Instance!;
        points.currentPoint!.sceneObject.SetActive(false);
        points.currentPoint = points.points.MaxBy(h => h!.transform.position.X);
        points.currentPoint!.sceneObject.SetActive(true);
        // So slow that the coin is still on its way when the measure ends, as the count of coins
        // below confirms.
        CoinFlyManager.Instance!.speed = 0.001f;
        CoinFlyManager.Instance.SpawnCoin(new Vector3(-12f, 0.8f, 0f));
        var west = player.transform.position with { X = -20f };
        var east = west with { X = -4f };
        player.transform.position = west;
        // A warm-up with the same walk, so that allocations made only once, such as growing lists,
        // fall before the count starts.
        _content.PaceBetween(player, west, east, 120);
        var carFrom = car.position.X;
        var turnedFrom = wheels[0].transform.localRotation;

        // This counter holds the bytes this thread has ever allocated and does not drop on a
        // collection, so the difference is what the 600 frames cost.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _content.PaceBetween(player, west, east, 600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // These checks come after the second reading because they may allocate themselves. They
        // prove the measured frames had real work: a moving car, turning wheels, a coin in flight,
        // a full package row and a shown edge circle.
        Assert.True(MathF.Abs(car.position.X - carFrom) > 50f, "the car stood still");
        Assert.NotEqual(turnedFrom, wheels[0].transform.localRotation);
        Assert.Single(Coins());
        Assert.True(Host.Scenes.Find("GameplayUI/Packages/Slot5/Parcel")!.activeInHierarchy);
        Assert.True(Host.Scenes.Find("GameplayUI/DeliveryIndicator/RightCircle")!.activeInHierarchy);
    }

    private List<SceneObject> Coins()
    {
        var spins = new List<CoinSpin>();
        Host.Scenes.FindComponents(spins);
        return spins.Select(s => s.sceneObject).ToList();
    }
}
