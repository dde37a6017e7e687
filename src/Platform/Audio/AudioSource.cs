/*
 * Plays one replaceable main voice plus overlapping one-shots, keeping their device handles so
 * that disabling the component can stop them all. Voices start through the host's audio system,
 * which tracks those in the voice group for ducking; stops and changes go straight to the device.
 * Edits to volume or pitch reach the main voice in LateUpdate.
 */
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>Plays a clip on its object: volume, pitch, loop, one-shots; stops when disabled.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public AudioGroup group = AudioGroup.Sfx;

    /// <summary>
    /// Handle of the main voice, 0 for none; it stays set after the clip ends by itself, so
    /// isPlaying asks the device too.
    /// </summary>
    private int _voice;
    private readonly List<int> _oneShots = [];
    private float _sentVolume = -1f;
    private float _sentPitch = -1f;

    private IAudioDevice Device => Host.Audio.Device;

    /// <summary>The main voice (not one-shots) is playing.</summary>
    public bool isPlaying => _voice != 0 && Device.IsPlaying(_voice);

    public void Play()
    {
        // Comes before the null check, so playing without a clip still silences the previous
        // voice; one-shots continue.
        StopVoice();
        if (clip is null)
        {
            return;
        }
        _voice = Host.Audio.Play(clip, volume, pitch, loop, group);
        _sentVolume = volume;
        _sentPitch = pitch;
    }

    public void Stop()
    {
        StopVoice();
        foreach (var v in _oneShots)
        {
            Device.Stop(v);
        }
        _oneShots.Clear();
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            return;
        }
        // Walked backwards, so removing keeps the rest in place; a lambda here would allocate at every shot.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Device.IsPlaying(_oneShots[i]))
            {
                _oneShots.RemoveAt(i);
            }
        }
        // Volume is fixed at the start: 0.5 scaled by 0.5 plays at 0.25, whatever the field
        // becomes later.
        _oneShots.Add(Host.Audio.Play(oneShot, volume * volumeScale, pitch, false, group));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        if (_voice != 0 && (_sentVolume != volume || _sentPitch != pitch))
        {
            Device.SetVoice(_voice, volume, pitch);
            _sentVolume = volume;
            _sentPitch = pitch;
        }
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            Device.Stop(_voice);
            _voice = 0;
        }
    }
}
