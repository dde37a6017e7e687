using Platform.Audio;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>A car's engine, louder the nearer the car is to the middle of the view, silent beyond hearing.</summary>
public sealed class CarEngineSound : Component
{
    public AudioSource? source;
    public float fullVolume = 0.45f;
    public float hearingDistance = 14f;

    protected override void Start()
    {
        if (source.Exists())
        {
            source.volume = 0f;
            source.Play();
        }
    }

    protected override void Update()
    {
        var cam = Host.MainCamera;
        if (!source.Exists() || !cam.Exists() || hearingDistance <= 0f)
        {
            return;
        }
        var distance = MathF.Abs(transform.position.X - cam.transform.position.X);
        source.volume = fullVolume * Math.Clamp(1f - distance / hearingDistance, 0f, 1f);
    }
}
