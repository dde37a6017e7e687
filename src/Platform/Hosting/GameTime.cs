namespace Platform.Hosting;

/// <summary>One clock per frame, advanced by the host; nothing in the game reads the wall clock.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Longest step a single frame may take, so a hitch does not teleport the game.</summary>
    public const float MaxDeltaTime = 0.1f;

    public double TimePrecise { get; private set; }
    public double UnscaledTimePrecise { get; private set; }

    /// <summary>Seconds of game time since start.</summary>
    public float time => (float)TimePrecise;
    public float deltaTime { get; private set; }
    public float unscaledTime => (float)UnscaledTimePrecise;
    public float unscaledDeltaTime { get; private set; }
    public long frameCount { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        var step = Math.Clamp(realDelta, 0f, MaxDeltaTime);
        unscaledDeltaTime = step;
        deltaTime = step * _timeScale;
        UnscaledTimePrecise += step;
        TimePrecise += deltaTime;
        frameCount++;
    }
}
