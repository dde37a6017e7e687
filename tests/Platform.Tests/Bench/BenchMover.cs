using System.Numerics;
using Platform.Scenes;

namespace Bench;

/// <summary>Walks its object back and forth a little every frame, through the world position.</summary>
public sealed class BenchMover : Component
{
    public float speed = 1f;

    private float _travelled;

    protected override void Update()
    {
        var step = speed * Host.Time.deltaTime;
        transform.position += new Vector3(step, 0, 0);
        _travelled += MathF.Abs(step);
        if (_travelled > 1f)
        {
            _travelled = 0;
            speed = -speed;
        }
    }
}
