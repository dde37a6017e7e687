/*
 * Passes voices and clock ticks to a SilentAudioDevice, so playback is timed as usual, but keeps
 * the group gains in a dictionary for tests to read.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>A silent device that remembers the group gains the mixer sets.</summary>
public sealed class GainRecordingDevice : IAudioDevice
{
    private readonly SilentAudioDevice _silent = new();

    public Dictionary<AudioGroup, float> Gains { get; } = [];

    public void Preload(AudioClip clip) { }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group) => _silent.Play(clip, volume, pitch, loop, group);

    public void Stop(int voice) => _silent.Stop(voice);

    public bool IsPlaying(int voice) => _silent.IsPlaying(voice);

    public void SetVoice(int voice, float volume, float pitch) => _silent.SetVoice(voice, volume, pitch);

    /// <summary>
    /// Only the latest gain per group is kept, and a group has no entry until its gain is first
    /// set.
    /// </summary>
    public void SetGroupGain(AudioGroup group, float gain) => Gains[group] = gain;

    public void Tick(double now) => _silent.Tick(now);
}
