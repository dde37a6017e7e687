namespace Platform.Audio;

/// <summary>
/// No sound card (or a headless run): voices play in silence but end when their clip would, so
/// anything that waits on a voice behaves exactly as with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (double End, bool Loop)> _voices = [];
    private readonly List<int> _ended = [];
    private double _now;
    private int _next;

    /// <summary>Silence needs no samples: a recipe is never synthesized here.</summary>
    public void Preload(AudioClip clip) { }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        var voice = ++_next;
        var seconds = clip.length / MathF.Max(0.01f, MathF.Abs(pitch));
        _voices[voice] = (_now + seconds, loop);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _now < v.End);

    public void SetVoice(int voice, float volume, float pitch) { }

    public void SetGroupGain(AudioGroup group, float gain) { }

    public void Tick(double now)
    {
        _now = now;
        _ended.Clear();
        foreach (var (voice, v) in _voices)
        {
            if (!v.Loop && now >= v.End)
            {
                _ended.Add(voice);
            }
        }
        foreach (var voice in _ended)
        {
            _voices.Remove(voice);
        }
    }
}
