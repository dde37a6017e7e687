namespace Platform.Audio;

/// <summary>Plays clips as voices. The silent device plays nothing but keeps the same clock.</summary>
public interface IAudioDevice
{
    /// <summary>A clip has been loaded: the device may get its sound ready ahead of the first play.</summary>
    void Preload(AudioClip clip);

    /// <summary>Starts a voice and returns its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVoice(int voice, float volume, float pitch);

    /// <summary>Linear gain of a mixer group.</summary>
    void SetGroupGain(AudioGroup group, float gain);

    /// <summary>Once per frame, with the host's unscaled time.</summary>
    void Tick(double now);

    /// <summary>
    /// The clip will not be played again (a line's voice, made for that line): the device lets go of what it
    /// keeps for it, stopping any voice still playing it. A device that keeps nothing has nothing to let go.
    /// </summary>
    void Release(AudioClip clip)
    {
    }
}
