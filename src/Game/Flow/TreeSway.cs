using Platform.Numbers;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>
/// Rocks its object about the depth axis on game time: a sine swing with an irregular part from noise,
/// around the rotation it started with. It stands still while the game is paused.
/// </summary>
public sealed class TreeSway : Component
{
    /// <summary>Amplitude of the swing, in degrees.</summary>
    public float swayAmount = 5f;

    /// <summary>Radians of the sine per second.</summary>
    public float swaySpeed = 1f;

    /// <summary>Weight of the irregular part, as a fraction of <see cref="swayAmount"/>.</summary>
    public float noiseStrength = 0.5f;

    /// <summary>The local rotation, in degrees, when it started.</summary>
    public float startRotation;

    /// <summary>The swing in degrees at a game time.</summary>
    public float AngleAt(float time)
    {
        var a = time * swaySpeed;
        return swayAmount * MathF.Sin(a) + (PerlinNoise.Sample(a, 0f) - 0.5f) * noiseStrength * swayAmount;
    }

    protected override void Start() => startRotation = transform.localRotation;

    protected override void Update() => transform.localRotation = startRotation + AngleAt(Host.Time.time);
}
