using Platform.Scenes;

namespace Game.Delivery;

/// <summary>Spins a flat coin about its upright axis: its width follows the cosine of the turn.</summary>
public sealed class CoinSpin : Component
{
    public float turnsPerSecond = 2f;

    private float _width;
    private float _angle;

    protected override void Awake() => _width = MathF.Abs(transform.localScale.X);

    protected override void Update()
    {
        _angle = (_angle + turnsPerSecond * MathF.Tau * Host.Time.deltaTime) % MathF.Tau;
        // Never quite edge-on: a coin seen edge-on would vanish for a frame.
        var width = _width * MathF.Max(0.12f, MathF.Abs(MathF.Cos(_angle)));
        transform.localScale = transform.localScale with { X = width };
    }
}
