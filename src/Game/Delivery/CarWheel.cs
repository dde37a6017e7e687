using Platform.Scenes;

namespace Game.Delivery;

/// <summary>A wheel that rolls with its car: it turns by the distance the car went, over its radius.</summary>
public sealed class CarWheel : Component
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    public float radius = 0.3f;

    private float _lastX;

    protected override void Start() => _lastX = transform.position.X;

    /// <summary>The designs drive forward to their left, so in the car's own frame a wheel always turns the same way.</summary>
    protected override void Update()
    {
        var x = transform.position.X;
        var travelled = MathF.Abs(x - _lastX);
        _lastX = x;
        if (radius > 0f)
        {
            transform.localRotation = (transform.localRotation + travelled / radius * DegreesPerRadian) % 360f;
        }
    }
}
