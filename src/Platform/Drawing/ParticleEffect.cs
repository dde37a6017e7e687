using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// Streaks emitted over a box above the object and falling through it (rain). Shown and hidden by
/// activating its scene object; particles live in the object's local space.
/// </summary>
public sealed class ParticleEffect : Component
{
    public float emissionRate = 200f;
    public int maxParticles = 600;
    public float lifetime = 1.2f;

    /// <summary>Width and height of the emission box, centred on the object.</summary>
    public Vector2 area = new(24f, 12f);

    public Vector2 velocity = new(-1.5f, -14f);

    /// <summary>Random spread added to each particle's speed, as a fraction.</summary>
    public float speedJitter = 0.2f;

    public Color color = new(0.75f, 0.82f, 0.95f, 0.6f);

    /// <summary>Streak length and width in world units.</summary>
    public float length = 0.35f;
    public float width = 0.03f;

    public int sortingOrder = 100;

    private Vector2[] _position = [];
    private Vector2[] _velocity = [];
    private float[] _age = [];
    private float _toEmit;

    public int Count { get; private set; }
    public ReadOnlySpan<Vector2> Positions => _position.AsSpan(0, Count);
    public ReadOnlySpan<Vector2> Velocities => _velocity.AsSpan(0, Count);

    protected internal override void Awake()
    {
        _position = new Vector2[maxParticles];
        _velocity = new Vector2[maxParticles];
        _age = new float[maxParticles];
    }

    protected internal override void OnEnable() => Host.Drawing.World.Add(this);

    protected internal override void OnDisable()
    {
        Host.Drawing.World.Remove(this);
        Count = 0;
        _toEmit = 0;
    }

    protected internal override void Update()
    {
        var dt = Host.Time.deltaTime;
        for (var i = Count - 1; i >= 0; i--)
        {
            _age[i] += dt;
            if (_age[i] >= lifetime)
            {
                Count--;
                _position[i] = _position[Count];
                _velocity[i] = _velocity[Count];
                _age[i] = _age[Count];
                continue;
            }
            _position[i] += _velocity[i] * dt;
        }
        _toEmit += emissionRate * dt;
        var random = Host.Random;
        while (_toEmit >= 1f && Count < _position.Length)
        {
            _toEmit -= 1f;
            _position[Count] = new Vector2(random.Range(-area.X / 2f, area.X / 2f), random.Range(-area.Y / 2f, area.Y / 2f));
            _velocity[Count] = velocity * (1f + random.Range(-speedJitter, speedJitter));
            _age[Count] = random.Range(0f, lifetime * 0.25f);
            Count++;
        }
        _toEmit = MathF.Min(_toEmit, 1f);
    }
}
