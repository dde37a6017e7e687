using Game.Flow;
using Platform.Audio;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// A step heard at each footfall of the skeleton on its object, wet while it rains on the street: never
/// quite the same twice, and fainter the further it is from the middle of the view.
/// </summary>
public sealed class Footsteps : Component
{
    public AudioClip? step;
    public AudioClip? wetStep;
    public float volume = 0.5f;

    /// <summary>World units from the middle of the view at which the steps have faded out.</summary>
    public float hearing = 14f;

    private const float PitchSpread = 0.07f;
    private const float VolumeSpread = 0.2f;

    private Skeleton? _skeleton;
    private AudioSource? _source;
    private int _heard;

    protected override void Awake()
    {
        _skeleton = GetComponent<Skeleton>();
        _source = GetComponent<AudioSource>() ?? sceneObject.AddComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        // Footfalls counted while it was away are not heard all at once when it comes back.
        _heard = _skeleton?.Footfalls ?? 0;
    }

    protected override void LateUpdate()
    {
        if (_skeleton is null || _source is null || _skeleton.Footfalls == _heard)
        {
            return;
        }
        _heard = _skeleton.Footfalls;
        var camera = Host.MainCamera;
        var away = camera is null ? 0f : MathF.Abs(transform.position.X - camera.transform.position.X);
        var gain = 1f - away / hearing;
        var manager = NewGameManager.Instance;
        var clip = manager.Exists() && manager.IsRaining && wetStep is not null ? wetStep : step;
        if (gain <= 0f || clip is null)
        {
            return;
        }
        // A fixed scatter over the count: each step differs, and a seeded game's random numbers are left alone.
        var wobble = MathF.Sin(_heard * 2.3999f);
        _source.pitch = 1f + PitchSpread * wobble;
        _source.PlayOneShot(clip, volume * gain * (1f - VolumeSpread * (0.5f + 0.5f * MathF.Cos(_heard * 1.618f))));
    }
}
