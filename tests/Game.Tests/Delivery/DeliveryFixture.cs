using System.Numerics;
using Game.Delivery;
using Game.Economy;
using Game.Saves;
using Game.Story;
using Game.Tests.Story;
using Platform.Audio;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Delivery;

/// <summary>
/// The story of <see cref="ProgressManagerFixture"/> on the saved step with the delivery game of the
/// gameplay scene: the wallet, houses at the given x (their pins at y 2, their stop points one unit to
/// either side on the pavement at y 0), the post office at x −6 (stops at −7 and −5), the package row
/// with its five slots and warning sound, the edge circles, and the coin flyer aiming at a counter at
/// (0, 4); the wallet holds 1000. The camera stands still at x 0 and sees x from −8.9 to 8.9; the player starts at x 0.
/// </summary>
public sealed class DeliveryFixture : IDisposable
{
    public DeliveryFixture(int savedStep = 0, params float[] houseX)
    {
        if (houseX.Length == 0)
        {
            houseX = [5, 10, 15, 20, 25];
        }
        var host = Host;
        Story.Dialogue.CameraFollow.enabled = false;
        Camera = Story.Dialogue.CameraFollow.GetComponent<Camera>()!;
        Camera.transform.position = new Vector3(0, 0, -10);
        host.Settings.SetInt(SaveKeys.StoryStep.Name, savedStep);
        host.Settings.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        host.Settings.SetInt(SaveKeys.Coins.Name, 1000);
        Progress = Story.CreateManager();

        host.BeginBatch();
        Wallet = host.CreateObject("CoinManager").AddComponent<NewCoinManager>();
        var delivery = host.CreateObject("Delivery");
        Manager = delivery.AddComponent<DeliveryManager>();
        // The loop pays 5 a parcel here; the tip on top has tests of its own.
        Manager.tipCoins = 0;
        Points = delivery.AddComponent<DeliveryPointManager>();
        Flyer = delivery.AddComponent<CoinFlyManager>();
        CoinSound = delivery.AddComponent<AudioSource>();
        CoinSound.clip = new AudioClip { id = "coin", length = 0.5f };
        Manager.coinSound = CoinSound;
        CoinTarget = host.CreateObject("CoinTarget").transform;
        CoinTarget.position = new Vector3(0, 4, 0);
        Flyer.coinTarget = CoinTarget;
        Flyer.coinTemplate = new ObjectTemplate("coin", (h, parent) =>
        {
            var coin = h.CreateObject("Coin", parent);
            coin.AddComponent<SpriteRenderer>();
            return coin;
        });
        foreach (var x in houseX)
        {
            var house = Place<DeliveryHouseButton>(host, "House" + Houses.Count, x, out var marker, out var left, out var right);
            house.spriteButton = marker;
            house.leftPoint = left;
            house.rightPoint = right;
            house.door = AddDoor(host, house);
            Houses.Add(house);
            Points.points.Add(house);
        }
        Post = Place<PostInteractionButton>(host, "PostOffice", -6, out var postMarker, out var postLeft, out var postRight);
        Post.spriteButton = postMarker;
        Post.leftStopPoint = postLeft;
        Post.rightStopPoint = postRight;
        Post.pickupSound = Post.sceneObject.AddComponent<AudioSource>();
        Post.pickupSound.clip = new AudioClip { id = "pickup", length = 0.4f };

        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var row = host.CreateObject("Packages", canvas.transform);
        Row = row.AddComponent<UiRect>();
        Row.anchoredPosition = new Vector2(-40, -180);
        Warning = row.AddComponent<AudioSource>();
        Warning.clip = new AudioClip { id = "buzz", length = 0.3f };
        for (var i = 0; i < 5; i++)
        {
            var slot = host.CreateObject("Slot" + i, row.transform);
            slot.AddComponent<Image>();
            Slots.Add(slot);
        }
        Hud = row.AddComponent<DeliveryUI>();
        (Hud.on1, Hud.on2, Hud.on3, Hud.on4, Hud.on5) = (Slots[0], Slots[1], Slots[2], Slots[3], Slots[4]);
        Hud.AS = Warning;
        Hud.parcelArts = [.. ParcelKinds];
        Manager.deliveryPanel = row;
        var indicator = host.CreateObject("DeliveryIndicator", canvas.transform);
        LeftCircle = host.CreateObject("LeftCircle", indicator.transform);
        RightCircle = host.CreateObject("RightCircle", indicator.transform);
        Indicator = indicator.AddComponent<DeliveryIndicatorUI>();
        Indicator.leftCircle = LeftCircle;
        Indicator.rightCircle = RightCircle;
        var summary = host.CreateObject("RoundSummary", canvas.transform);
        Summary = summary.AddComponent<DeliveryRoundSummary>();
        Summary.panel = host.CreateObject("Card", summary.transform);
        Summary.parcelsText = host.CreateObject("Parcels", Summary.panel.transform).AddComponent<RtlTextLabel>();
        Summary.coinsText = host.CreateObject("Coins", Summary.panel.transform).AddComponent<RtlTextLabel>();
        Summary.leadOnText = host.CreateObject("LeadOn", Summary.panel.transform).AddComponent<RtlTextLabel>();
        Summary.leadOnLine = LeadOn;
        Manager.summary = Summary;
        host.EndBatch();
        Headless.Step();
    }

    public const string LeadOn = "حالا برو سراغ داستان";

    /// <summary>The kinds of parcel a load is packed from.</summary>
    public static readonly Art[] ParcelKinds = [new() { id = "box" }, new() { id = "letter" }, new() { id = "flowers" }];

    /// <summary>What the person of every house says: three lines of their own and two that give the tip.</summary>
    public static readonly DoorLines Lines = new()
    {
        id = "door",
        lines = ["ممنون", "دستت درد نکنه", "خسته نباشی"],
        tipLines = ["چه زود! انعامت", "بگیر، مال تو"],
    };

    public ProgressManagerFixture Story { get; } = new();
    public HeadlessHost Headless => Story.Headless;
    public GameHost Host => Story.Host;
    public Platform.Diagnostics.MemoryLogSink Log => Headless.Log;
    public Game.Player.NewPlayerMovement Player => Story.Dialogue.Player;
    public Camera Camera { get; }
    public ProgressManager Progress { get; }
    public NewCoinManager Wallet { get; }
    public DeliveryManager Manager { get; }
    public DeliveryPointManager Points { get; }
    public CoinFlyManager Flyer { get; }
    public AudioSource CoinSound { get; }
    public Transform CoinTarget { get; }
    public List<DeliveryHouseButton> Houses { get; } = [];
    public PostInteractionButton Post { get; }
    public UiRect Row { get; }
    public AudioSource Warning { get; }
    public List<SceneObject> Slots { get; } = [];
    public DeliveryUI Hud { get; }
    public DeliveryIndicatorUI Indicator { get; }
    public DeliveryRoundSummary Summary { get; }
    public SceneObject LeftCircle { get; }
    public SceneObject RightCircle { get; }

    public float PlayerX => Player.transform.position.X;

    public DeliveryHouseButton Target => Points.CurrentPoint!;

    public List<DeliveryHouseButton> ActiveHouses => Houses.FindAll(h => h.sceneObject.activeSelf);

    public void PutPlayerAt(float x) => Player.transform.position = new Vector3(x, 0, 0);

    /// <summary>Makes the house the only active one and the current target.</summary>
    public DeliveryHouseButton MakeTarget(int index)
    {
        foreach (var house in Houses)
        {
            house.sceneObject.SetActive(false);
        }
        Points.currentPoint = Houses[index];
        Houses[index].sceneObject.SetActive(true);
        return Houses[index];
    }

    /// <summary>A click on the pin of a house or of the post office.</summary>
    public void Tap(Component place) => Headless.TapWorld(place.transform.position);

    /// <summary>Frames of one millisecond while the condition holds.</summary>
    public double RunFinelyWhile(Func<bool> condition, double limit = 30) => Story.Dialogue.RunFinelyWhile(condition, limit);

    public List<SceneObject> Coins()
    {
        var sprites = new List<SpriteRenderer>();
        Host.Scenes.FindComponents(sprites);
        return sprites.Select(s => s.sceneObject).Where(o => o.name == "Coin").ToList();
    }

    public void Dispose() => Story.Dispose();

    /// <summary>The house's door, its person and the balloon with the line and the tip, on an object of its own.</summary>
    private static DoorHandover AddDoor(GameHost host, DeliveryHouseButton house)
    {
        var obj = host.CreateObject(house.sceneObject.name + "Door");
        obj.transform.position = house.transform.position;
        var door = obj.AddComponent<DoorHandover>();
        door.lines = Lines;
        door.resident = host.CreateObject("Resident", obj.transform);
        door.balloon = host.CreateObject("Balloon", obj.transform);
        door.lineText = host.CreateObject("Line", door.balloon.transform).AddComponent<WorldText>();
        door.tipText = host.CreateObject("Tip", door.balloon.transform).AddComponent<WorldText>();
        return door;
    }

    /// <summary>A place with its tap area and pin at (x, 2) and its stop points at (x ∓ 1, 0); the part is added last.</summary>
    private static T Place<T>(GameHost host, string name, float x, out SceneObject marker, out Transform left, out Transform right)
        where T : Component, new()
    {
        var place = host.CreateObject(name);
        place.transform.position = new Vector3(x, 2, 0);
        place.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 1.4f);
        marker = host.CreateObject("Marker", place.transform);
        marker.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        marker.AddComponent<SpriteRenderer>();
        left = host.CreateObject("LeftStop", place.transform).transform;
        left.localPosition = new Vector3(-1, -2, 0);
        right = host.CreateObject("RightStop", place.transform).transform;
        right.localPosition = new Vector3(1, -2, 0);
        return place.AddComponent<T>();
    }
}
