using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// Sends a car along the road from time to time: a random design from a random end to the other, at a
/// constant speed, removed at the far end. The designs are drawn facing left; one driving right is
/// mirrored. The latest instance wins. The cars keep to the road's manners: one waits at its end while a car
/// comes the other way, keeps its distance behind the one ahead, and while a dialogue is shown (or about to be)
/// none drives into the street camera's view (one already in it drives on out).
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

    /// <summary>The street's camera: during a dialogue no car drives into its view.</summary>
    public Camera? cam;

    /// <summary>From a car's middle to its farthest end (the longest design), world units.</summary>
    public float carReach = 4.5f;

    /// <summary>The least distance between the middles of two cars one behind the other, world units.</summary>
    public float spacing = 10f;

    private readonly List<SceneObject> _driving = [];
    private NewCameraFollow? _follow;

    /// <summary>The cars on the road that have set off.</summary>
    public IReadOnlyList<SceneObject> Driving => _driving;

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
        var driving = false;
        while (car.Exists() && target.Exists() && Vector3.Distance(car.transform.position, target.position) > ArriveDistance)
        {
            var next = ScriptedWalk.StepToward(car.transform.position, target.position, speed * Host.Time.deltaTime);
            // Sets off once no car comes the other way; then goes only where it keeps its manners.
            driving = driving || !ComesTheOtherWay(car, target);
            if (driving && !_driving.Contains(car))
            {
                _driving.Add(car);
            }
            if (driving && !TooCloseBehind(car, next) && !IntoTheDialoguesView(car, next))
            {
                car.transform.position = next;
            }
            yield return Wait.NextFrame;
        }
        _driving.Remove(car);
        if (car.Exists())
        {
            Host.Destroy(car);
        }
    }
    protected override void Awake()
    {
        Instance = this;
        _follow = cam.Exists() ? cam.GetComponent<NewCameraFollow>() : null;
    }

    protected override void Start() => StartRoutine(SpawnLoop());

    private static int Heading(SceneObject car) => car.transform.localScale.X < 0f ? 1 : -1;

    private bool ComesTheOtherWay(SceneObject car, Transform target)
    {
        var way = target.position.X > car.transform.position.X ? 1 : -1;
        foreach (var other in _driving)
        {
            if (other != car && other.Exists() && Heading(other) != way)
            {
                return true;
            }
        }
        return false;
    }

    private bool TooCloseBehind(SceneObject car, Vector3 next)
    {
        var way = Heading(car);
        foreach (var other in _driving)
        {
            if (other == car || !other.Exists() || Heading(other) != way)
            {
                continue;
            }
            var ahead = (other.transform.position.X - car.transform.position.X) * way;
            if (ahead > 0f && (other.transform.position.X - next.X) * way < spacing)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// While a dialogue is shown on the street, or Amir walks to the step's point to begin one, a car outside the view
    /// comes no nearer: it waits where it is (one driving away drives on). The view is the wider of the camera's now and
    /// the dialogue's shot, measured from where the camera looks and where it eases to: a car let up to the edge of one
    /// view was found inside the shot once the camera had eased, widened or cut to another.
    /// </summary>
    private bool IntoTheDialoguesView(SceneObject car, Vector3 next)
    {
        var runner = NewDialogueManager.Instance;
        var point = StepInteractionButton.Instance;
        var talking = (runner.Exists() && runner.currentDialogue is not null) || (point.Exists() && point.isBusy);
        if (!talking || !cam.Exists() || !cam.isActiveAndEnabled)
        {
            return false;
        }
        var shot = _follow.Exists() ? _follow.currentDialogueSize : cam.orthographicSize;
        var reach = MathF.Max(cam.orthographicSize, shot) * cam.aspect + carReach;
        // Measured from where the camera looks now and where it is easing to, whichever is nearer.
        var eye = cam.Eye.X;
        var settled = _follow.Exists() ? _follow.GetTargetPosition().X : eye;
        var now = Nearer(car.transform.position.X, eye, settled);
        return now >= reach && Nearer(next.X, eye, settled) < now;
    }

    private static float Nearer(float x, float a, float b) => MathF.Min(MathF.Abs(x - a), MathF.Abs(x - b));
}
