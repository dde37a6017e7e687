using System.Numerics;
using Game.Characters;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// Sends a car along the road from time to time: a random design from a random end to the other, at a
/// constant speed, removed at the far end. The designs are drawn facing left; one driving right is
/// mirrored. The latest instance wins.
/// </summary>
public sealed class NewCarManager : Component
{
    private const float ArriveDistance = 0.05f;

    public static NewCarManager? Instance { get; private set; }

    public List<ObjectTemplate?> cars = [];
    public Transform? leftPoint;
    public Transform? rightPoint;
    public float spawnInterval = 30f;
    public float speed = 5f;

    /// <summary>The first car comes at once, then one every interval.</summary>
    public IEnumerator<Wait> SpawnLoop()
    {
        while (true)
        {
            SpawnCar();
            yield return Wait.ForSeconds(spawnInterval);
        }
    }

    public void SpawnCar()
    {
        if (cars.Count == 0 || !leftPoint.Exists() || !rightPoint.Exists())
        {
            return;
        }
        var template = cars[Host.Random.Range(0, cars.Count)];
        if (template is null)
        {
            return;
        }
        var fromRight = Host.Random.Value > 0.5f;
        var start = fromRight ? rightPoint : leftPoint;
        var target = fromRight ? leftPoint : rightPoint;
        var car = Host.Instantiate(template, null, start.position);
        // The designs are drawn facing left, so their own way is kept driving left and mirrored driving right.
        Facing.Turn(car.transform, right: fromRight);
        StartRoutine(MoveCar(car, target));
    }

    /// <summary>The distance is tested before the move, so a car that lands on the target goes one frame later.</summary>
    public IEnumerator<Wait> MoveCar(SceneObject car, Transform target)
    {
        while (car.Exists() && target.Exists() && Vector3.Distance(car.transform.position, target.position) > ArriveDistance)
        {
            car.transform.position = ScriptedWalk.StepToward(car.transform.position, target.position, speed * Host.Time.deltaTime);
            yield return Wait.NextFrame;
        }
        if (car.Exists())
        {
            Host.Destroy(car);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => StartRoutine(SpawnLoop());
}
