namespace Platform.Audio;

/// <summary>
/// How music and ambience step back under a voice: down by <see cref="depth"/> decibels over
/// <see cref="attack"/> seconds when a voice starts; once the voices have been quiet for <see cref="hold"/>
/// seconds, back up over <see cref="release"/> seconds. The level moves evenly in decibels, so the dip and
/// the return sound smooth, and a short gap between two lines does not bring the music up between them.
/// </summary>
public sealed class Ducking
{
    public float depth = 10f;
    public float attack = 0.15f;
    public float hold = 0.6f;
    public float release = 0.8f;

    private float _level;
    private float _quiet = float.PositiveInfinity;

    /// <summary>Moves on by <paramref name="seconds"/> and gives the gain for music and ambience.</summary>
    public float Next(bool voiceSpeaking, float seconds)
    {
        _quiet = voiceSpeaking ? 0f : _quiet + seconds;
        if (voiceSpeaking)
        {
            _level = attack > 0f ? Math.Min(depth, _level + depth * seconds / attack) : depth;
        }
        else if (_quiet > hold)
        {
            var moving = Math.Min(seconds, _quiet - hold);
            _level = release > 0f ? Math.Max(0f, _level - depth * moving / release) : 0f;
        }
        return _level <= 0f ? 1f : MathF.Pow(10f, -_level / 20f);
    }
}
