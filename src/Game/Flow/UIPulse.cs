using System.Numerics;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>Makes its object breathe in size on game time, around the scale it was created with.</summary>
public sealed class UIPulse : Component
{
    /// <summary>Radians of the sine per second.</summary>
    public float speed = 5f;

    /// <summary>Amplitude, as a fraction of the start scale.</summary>
    public float amount = 0.1f;

    public Vector3 startScale;

    protected override void Awake() => startScale = transform.localScale;

    protected override void Update() =>
        transform.localScale = startScale * (1f + amount * MathF.Sin(Host.Time.time * speed));
}
