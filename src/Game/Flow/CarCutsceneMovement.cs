using System.Numerics;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>
/// A car in a cutscene that stands still while the road moves under it: it bobs on the game clock (so two
/// cars set alike bob together, whenever they started) and its wheels turn.
/// </summary>
public sealed class CarCutsceneMovement : Component
{
    public float bobAmount = 0.05f;
    public float bobSpeed = 8f;
    public Vector3 startPos;
    public Transform? leftWheel;
    public Transform? rightWheel;
    public float wheelSpeed = 360f;

    protected override void Start() => startPos = transform.position;

    protected override void Update()
    {
        var bob = MathF.Sin(Host.Time.time * bobSpeed) * bobAmount;
        transform.position = startPos with { Y = startPos.Y + bob };
        var turn = wheelSpeed * Host.Time.deltaTime;
        if (leftWheel.Exists())
        {
            leftWheel.localRotation -= turn;
        }
        if (rightWheel.Exists())
        {
            rightWheel.localRotation -= turn;
        }
    }
}
