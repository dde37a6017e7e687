using Platform.Hosting;

namespace Platform.Audio;

/// <summary>The audio device and its mixer; it knows which voices speak, for the ducking.</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly List<int> _speaking = [];
    private double _lastTick = double.NaN;

    internal AudioSystem(GameHost host, IAudioDevice device)
    {
        _host = host;
        Device = device;
        Mixer = new AudioMixer(device);
    }

    public IAudioDevice Device { get; }
    public AudioMixer Mixer { get; }

    /// <summary>Starts a voice on the device; the mixer hears of those in the voice group.</summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        var voice = Device.Play(clip, volume, pitch, loop, group);
        if (group == AudioGroup.Voice)
        {
            _speaking.Add(voice);
        }
        return voice;
    }

    internal void Tick()
    {
        var now = _host.Time.UnscaledTimePrecise;
        Device.Tick(now);
        for (var i = _speaking.Count - 1; i >= 0; i--)
        {
            if (!Device.IsPlaying(_speaking[i]))
            {
                _speaking.RemoveAt(i);
            }
        }
        var seconds = double.IsNaN(_lastTick) ? 0f : (float)(now - _lastTick);
        _lastTick = now;
        Mixer.Duck(_speaking.Count > 0, seconds);
    }
}
