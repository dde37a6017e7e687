using Platform.Numbers;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>Rocks its object about its pivot on the game clock: a sine with an irregular part from noise.</summary>
public sealed class TreeSway : Component
{
    public float swayAmount = 5f;
    public float swaySpeed = 1f;
    public float noiseStrength = 0.5f;

    /// <summary>Degrees, the object's own rotation when it starts.</summary>
    public float startRotation;

    protected override void Start() => startRotation = transform.localRotation;

    protected override void Update()
    {
        var a = Host.Time.time * swaySpeed;
        var angle = swayAmount * MathF.Sin(a) + (PerlinNoise.Sample(a, 0f) - 0.5f) * noiseStrength * swayAmount;
        transform.localRotation = startRotation + angle;
    }
}
