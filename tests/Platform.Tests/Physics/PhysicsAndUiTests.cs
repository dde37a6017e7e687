/*
 * Drives pointer input and collisions through a headless host and checks which colliders and
 * controls react. The constructor sets up the camera and canvas that the tests build on; a test
 * then adds its objects, sends input and lets Step run the frames that handle it. Reactions are
 * read from the journal that the probes write, or from lists filled by event handlers. World taps
 * take world coordinates and canvas presses take canvas coordinates, but pointer moves take screen
 * coordinates, so they go through CanvasToScreen.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using Platform.Tests.Scenes;
using Platform.Ui;

namespace Platform.Tests.Physics;

public sealed class PhysicsAndUiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so no case sees another's host,
    /// objects or journal.
    /// </summary>
    private readonly HeadlessHost _headless = new();
    private readonly List<string> _journal;
    private readonly SceneObject _canvas;

    public PhysicsAndUiTests()
    {
        // This is the same list the probes write to, since both look it up by host; clearing it
        // therefore drops the probes' earlier entries.
        _journal = Journal.Of(Host);
        Host.CreateObject("Main Camera").AddComponent<Camera>();
        _canvas = Host.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    private GameHost Host => _headless.Host;

    public void Dispose() => _headless.Dispose();

    [Theory]
    [InlineData("both", 0f, "High")]
    [InlineData("top collider disabled", 0f, "Low")]
    [InlineData("top object inactive", 0f, "Low")]
    [InlineData("both", 1.5f, "Low")]
    [InlineData("both", 5f, null)]
    [InlineData("same order", 0f, "High")]
    [InlineData("same order, low enabled again", 0f, "Low")]
    [InlineData("panel over both", 0f, null)]
    public void TapReachesOnlyTheTopMostEnabledColliderUnderThePointer(string setup, float x, string? tapped)
    {
        // Both squares are centred on the origin: Low spans x -2 to 2 and High -0.5 to 0.5. A tap
        // at 0 is over both, at 1.5 over Low alone, and at 5 over neither.
        var low = Collidable("Low", order: 1, size: 4);
        // The prefix test covers both "same order" setups, which give High the order 1 that Low
        // has, so the order no longer decides between them.
        var high = Collidable("High", order: setup.StartsWith("same order") ? 1 : 5, size: 1);
        switch (setup)
        {
            case "top collider disabled":
                high.GetComponent<BoxCollider2D>()!.enabled = false;
                break;
            case "top object inactive":
                high.SetActive(false);
                break;
            case "same order, low enabled again":
                // Switching the collider off and on makes it the one enabled last, and at equal
                // order that one wins. Without this step High wins, because it was created later.
                low.GetComponent<BoxCollider2D>()!.enabled = false;
                low.GetComponent<BoxCollider2D>()!.enabled = true;
                break;
            case "panel over both":
                var panel = Host.CreateObject("Panel", _canvas.transform);
                // As large as the canvas, so the panel lies over the tap point and, as a raycast
                // target, keeps the tap from the colliders.
                panel.AddComponent<UiRect>().sizeDelta = new Vector2(1920, 1080);
                panel.AddComponent<Image>().raycastTarget = true;
                break;
        }
        _headless.Step();
        _journal.Clear();

        _headless.TapWorld(new Vector3(x, 0, 0));

        // Compares the whole list of taps, so a tap that also reached the lower collider would
        // fail the case.
        Assert.Equal(tapped is null ? [] : [tapped + ".Tap"], _journal.Where(call => call.EndsWith(".Tap")));
    }

    [Fact]
    public void AColliderUnderATurnedAndScaledParentIsWhereItsObjectIsDrawn()
    {
        var arm = Host.CreateObject("Arm");
        arm.transform.localPosition = new Vector3(10, 0, 0);
        // The hand's local (1, 0) is scaled to (2, 0), turned to (0, 2) and moved by the arm's
        // position to (10, 2).
        arm.transform.localRotation = 90f;
        arm.transform.localScale = new Vector3(2, 2, 1);
        var hand = Host.CreateObject("Hand", arm.transform);
        hand.transform.localPosition = new Vector3(1, 0, 0);
        var box = hand.AddComponent<BoxCollider2D>();
        // Scaled by 2 the box is 2 x 1, and the quarter turn makes it 1 wide and 2 high. Around
        // its centre (10, 3) that gives x 9.5 to 10.5 and y 2 to 4.
        box.size = new Vector2(1, 0.5f);
        box.offset = new Vector2(0.5f, 0);
        var circle = hand.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;

        // The hand's own point of the drawing matrix is where its position says it is: (10, 2).
        var origin = Vector2.Transform(Vector2.Zero, hand.transform.localToWorldMatrix);
        Assert.Equal(10f, origin.X, 4);
        Assert.Equal(2f, origin.Y, 4);
        Assert.Equal(hand.transform.position.X, origin.X, 4);
        Assert.Equal(hand.transform.position.Y, origin.Y, 4);
        // Its offset along the turned x runs up the world, twice as long; so does the box's length.
        Assert.Equal(10f, box.WorldCenter.X, 4);
        Assert.Equal(3f, box.WorldCenter.Y, 4);
        var bounds = box.WorldBounds;
        Assert.Equal(9.5f, bounds.X, 4);
        Assert.Equal(2f, bounds.Y, 4);
        Assert.Equal(1f, bounds.Width, 4);
        Assert.Equal(2f, bounds.Height, 4);
        // The two points tell a turned box from an unturned one: without the turn of its sides it
        // would span x 9 to 11 and y 2.5 to 3.5, and both answers would be reversed.
        Assert.True(box.OverlapPoint(new Vector2(10.4f, 3.9f)));
        Assert.False(box.OverlapPoint(new Vector2(10.6f, 3f)));
        Assert.Equal(0.5f, circle.WorldRadius, 4);
    }

    [Fact]
    public void TriggerReportsEachEntryOnceToTheTriggerArea()
    {
        var zone = Host.CreateObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        zone.AddComponent<Probe>();
        var mover = Host.CreateObject("Mover");
        // Moved away before it gets its collider, so it does not start on top of the zone at the
        // origin.
        mover.transform.position = new Vector3(-5, 0, 0);
        mover.AddComponent<CircleCollider2D>();
        mover.AddComponent<Probe>();

        // Through the zone and back: two entries, each lasting several frames.
        for (var x = -5f; x <= 5f; x += 0.25f)
        {
            // Steps of 0.25 are exact in a float, so the loop visits 41 positions and ends at
            // exactly 5.
            mover.transform.position = new Vector3(x, 0, 0);
            _headless.Step();
        }
        Assert.Equal(1, Entries());
        for (var x = 5f; x >= -5f; x -= 0.25f)
        {
            mover.transform.position = new Vector3(x, 0, 0);
            _headless.Step();
        }
        Assert.Equal(2, Entries());

        zone.GetComponent<BoxCollider2D>()!.enabled = false;
        // Puts the mover right on the zone, where only the disabled collider can explain that no
        // third entry is counted.
        mover.transform.position = Vector3.Zero;
        _headless.Step(3);
        Assert.Equal(2, Entries());
        // The mover has a probe too, so this shows that the side without the trigger is not told.
        Assert.DoesNotContain(_journal, call => call.StartsWith("Mover.Trigger"));

        int Entries() => _journal.Count(call => call == "Zone.Trigger(Mover)");
    }

    [Theory]
    [InlineData(960f, 540f, 1)]
    [InlineData(1005f, 585f, 1)]
    [InlineData(1200f, 540f, 0)]
    [InlineData(960f, 300f, 0)]
    public void ButtonClicksOnlyWhenReleasedOverIt(float releaseX, float releaseY, int clicks)
    {
        var button = MakeButton();
        var calls = Listen(button);

        _headless.PressAtCanvas(new Vector2(960, 540));
        _headless.Step();
        // The press is seen by the frame that Step runs, and the button stays pressed until the
        // release is handled.
        Assert.True(button.isPressed);
        // The button ends at x 1010 and y 590, so (1005, 585) is still inside, while x 1200 and y
        // 300 are outside. Canvas (1005, 585) is screen (1005, 495).
        _headless.Input.MovePointer(CanvasToScreen(releaseX, releaseY));
        _headless.ReleasePointer();
        _headless.Step();

        Assert.False(button.isPressed);
        // The release is reported wherever it happens; only the click depends on the pointer being
        // over the button.
        Assert.Equal(["down", "up", .. Enumerable.Repeat("click", clicks)], calls);
    }

    [Fact]
    public void PressThatBeganElsewhereDoesNotClickWhenReleasedOverTheButton()
    {
        var calls = Listen(MakeButton());

        // Lies outside the button, so the press does not belong to it and the later release over
        // it raises nothing, not even "up".
        _headless.PressAtCanvas(new Vector2(200, 200));
        _headless.Step();
        _headless.Input.MovePointer(CanvasToScreen(960, 540));
        _headless.ReleasePointer();
        _headless.Step();

        Assert.Empty(calls);
    }

    [Fact]
    public void ButtonThatIsNotInteractableOrDisabledWhileHeldDoesNotClick()
    {
        var button = MakeButton();
        var calls = Listen(button);
        button.interactable = false;

        _headless.TapCanvas(new Vector2(960, 540));
        // A button that is not interactable does not report the press either, so the list is still
        // empty for the second half.
        Assert.Empty(calls);

        button.interactable = true;
        _headless.PressAtCanvas(new Vector2(960, 540));
        _headless.Step();
        // Disabled between press and release: the "down" already raised still gets its "up", but
        // no click follows.
        button.enabled = false;
        _headless.ReleasePointer();
        _headless.Step();

        Assert.Equal(["down", "up"], calls);
    }

    [Fact]
    public void ButtonUnderAHigherCanvasPanelIsNotPressed()
    {
        var calls = Listen(MakeButton());
        var overlay = Host.CreateObject("Overlay");
        // The higher order puts this canvas above the one that holds the button, and its panel
        // covers the press point.
        overlay.AddComponent<Canvas>().sortingOrder = 10;
        var panel = Host.CreateObject("Panel", overlay.transform);
        panel.AddComponent<UiRect>().sizeDelta = new Vector2(400, 400);
        panel.AddComponent<Image>().raycastTarget = true;

        _headless.TapCanvas(new Vector2(960, 540));

        Assert.Empty(calls);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 10f)]
    [InlineData(-1f, 1f)]
    public void SliderFollowsTheDragAcrossItsRectangleAndStopsAtRelease(float min, float max)
    {
        var obj = Host.CreateObject("Slider", _canvas.transform);
        obj.AddComponent<UiRect>().sizeDelta = new Vector2(400, 40);
        var slider = obj.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        // Starts at the maximum, so the first press is a real change of value. The handler is
        // added only afterwards and sees just what the pointer causes.
        slider.SetValueWithoutNotify(max);
        var values = new List<float>();
        slider.onValueChanged += values.Add;

        // The track runs from x 760 to 1160.
        _headless.PressAtCanvas(new Vector2(860, 540));
        _headless.Step();
        // The pointer is 300 along a track of 400, which gives 0.75 of the range; the press at 860
        // gave 0.25. For -1 to 1 these are 0.5 and -0.5.
        _headless.Input.MovePointer(CanvasToScreen(1060, 560));
        _headless.Step();
        // Beyond the right end of the track: the drag goes on outside the rectangle and the value
        // is held at the maximum.
        _headless.Input.MovePointer(CanvasToScreen(1500, 540));
        _headless.Step();
        _headless.ReleasePointer();
        _headless.Step();
        // Would set the minimum if the slider still followed the pointer after the release.
        _headless.Input.MovePointer(CanvasToScreen(760, 540));
        _headless.Step();

        var range = max - min;
        Assert.Equal([min + 0.25f * range, min + 0.75f * range, max], values);
        Assert.Equal(max, slider.value);
        Assert.Equal(1f, slider.normalizedValue);
    }

    /// <summary>
    /// The renderer's sorting order decides which of two overlapping colliders gets the tap, and
    /// the probe records it.
    /// </summary>
    private SceneObject Collidable(string name, int order, float size)
    {
        var obj = Host.CreateObject(name);
        obj.AddComponent<SpriteRenderer>().sortingOrder = order;
        obj.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        obj.AddComponent<Probe>();
        return obj;
    }

    /// <summary>A 100 x 100 button in the middle of the canvas: x 910 to 1010, y 490 to 590.</summary>
    private Button MakeButton()
    {
        var obj = Host.CreateObject("Button", _canvas.transform);
        // The rectangle keeps its default size and place, and the press points in the tests rely
        // on both.
        obj.AddComponent<UiRect>();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Puts the three events into one list, so a test checks their order as well as their number.
    /// </summary>
    private static List<string> Listen(Button button)
    {
        var calls = new List<string>();
        button.onPointerDown += () => calls.Add("down");
        button.onPointerUp += () => calls.Add("up");
        button.onClick += () => calls.Add("click");
        return calls;
    }

    /// <summary>The headless window is 1920 x 1080, so canvas and screen differ only in the y direction.</summary>
    private static Vector2 CanvasToScreen(float x, float y) => new(x, 1080 - y);
}
