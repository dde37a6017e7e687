using Platform.Audio;

namespace Game.Tests.Flow;

/// <summary>A silent device that remembers every clip it was asked to play, and every clip it was told to let go.</summary>
public sealed class PlayRecordingDevice : IAudioDevice
{
    private readonly SilentAudioDevice _silent = new();

    public List<AudioClip> Played { get; } = [];

    public List<AudioClip> Released { get; } = [];

    public void Preload(AudioClip clip) => _silent.Preload(clip);

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        // The clip is noted before the call is forwarded, whatever voice comes back.
        Played.Add(clip);
        return _silent.Play(clip, volume, pitch, loop, group);
    }

    public void Stop(int voice) => _silent.Stop(voice);

    public bool IsPlaying(int voice) => _silent.IsPlaying(voice);

    public void SetVoice(int voice, float volume, float pitch) => _silent.SetVoice(voice, volume, pitch);

    public void SetGroupGain(AudioGroup group, float gain) => _silent.SetGroupGain(group, gain);

    public void Tick(double now) => _silent.Tick(now);

    public void Release(AudioClip clip) => Released.Add(clip);
}
