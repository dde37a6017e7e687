using System.Numerics;
using Game.Delivery;
using Game.Dialogue;
using Game.Flow;
using Game.Player;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// The shipped street at its heaviest, arranged on a host that has loaded the content and the gameplay
/// scene: Amir walking to and fro in the middle of the street with the camera easing after him, the
/// rain, one car crawling along the road (so slowly that it never leaves it: cars made and removed
/// allocate), a full load in the HUD with its edge circle toward the farthest house, a coin crawling
/// to the counter, and the sample dialogue's first line typing. Shared by the headless and the drawn
/// benchmarks and by the window tests that measure the same frames.
/// </summary>
public sealed class HeaviestStreet
{
    /// <summary>Frames a line takes to type: a measure of typing starts it again this often.</summary>
    public const int TypingFrames = 60;

    private readonly GameHost _host;
    private readonly Action _frame;
    private readonly NewPlayerMovement _player;
    private readonly Vector3 _west;
    private readonly Vector3 _east;

    private HeaviestStreet(GameHost host, Action frame)
    {
        _host = host;
        _frame = frame;
        _player = host.Scenes.FindComponent<NewPlayerMovement>()!;
        // Two places 16 units apart in the middle of the street: the camera never reaches a limit.
        _west = _player.transform.position with { X = -20f };
        _east = _west with { X = -4f };
        _player.transform.position = _west;
    }

    public NewDialogueManager Runner => NewDialogueManager.Instance!;

    /// <summary>
    /// Arranges the street on a host that has just loaded the gameplay scene; <paramref name="frame"/> runs
    /// one frame of it. With everything off, Amir only walks. By default it runs long enough for every
    /// drawing, routine and cache to have been made once.
    /// </summary>
    public static HeaviestStreet Arrange(GameHost host, Action frame, bool rain = true, bool delivery = true, bool dialogue = true,
        int settleFrames = 600)
    {
        var street = new HeaviestStreet(host, frame);
        // The scene's first frame starts its parts: the target house, the traffic's loop.
        street.Frame();
        StopTraffic(host);
        if (rain)
        {
            NewGameManager.Instance!.StartRain();
        }
        if (delivery)
        {
            ShowDelivery(host);
        }
        if (dialogue)
        {
            street.Runner.StartDialogue(host.Content.Get<NewDialogueData>("dialogue-sample"));
        }
        for (var i = 0; i < settleFrames; i++)
        {
            street.Frame();
        }
        return street;
    }

    /// <summary>One frame; automatic walks go on during a dialogue, so Amir turns at each end.</summary>
    public void Frame()
    {
        if (!_player.isAutoMoving)
        {
            _player.StartAutoMove(_player.transform.position.X < (_west.X + _east.X) / 2f ? _east : _west);
        }
        _frame();
    }

    /// <summary>The line typed again from its start, over <see cref="TypingFrames"/> frames.</summary>
    public void TypeALine()
    {
        Runner.ShowLine();
        for (var i = 0; i < TypingFrames; i++)
        {
            Frame();
        }
    }

    /// <summary>Ends the spawn loop and takes the cars off the road.</summary>
    private static void StopTraffic(GameHost host)
    {
        var traffic = NewCarManager.Instance!.sceneObject;
        traffic.SetActive(false);
        traffic.SetActive(true);
        var wheels = new List<CarWheel>();
        host.Scenes.FindComponents(wheels);
        foreach (var wheel in wheels)
        {
            host.Destroy(wheel.transform.parent!.sceneObject);
        }
    }

    /// <summary>One car in the middle of the walk, the load filled with the target far east, a coin on its way.</summary>
    private static void ShowDelivery(GameHost host)
    {
        var traffic = NewCarManager.Instance!;
        traffic.speed = 0.01f;
        traffic.SpawnCar();
        var wheels = new List<CarWheel>();
        host.Scenes.FindComponents(wheels);
        var car = wheels[0].transform.parent!;
        car.position = car.position with { X = -12f };
        DeliveryManager.Instance!.FillPackages();
        var points = DeliveryPointManager.Instance!;
        points.currentPoint!.sceneObject.SetActive(false);
        points.currentPoint = points.points.MaxBy(h => h!.transform.position.X);
        points.currentPoint!.sceneObject.SetActive(true);
        CoinFlyManager.Instance!.speed = 0.0001f;
        CoinFlyManager.Instance.SpawnCoin(new Vector3(-12f, 0.8f, 0f));
    }
}
