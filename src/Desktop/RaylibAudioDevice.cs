using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Diagnostics;
using Raylib_cs;
using Voice = (Platform.Audio.AudioClip Clip, Raylib_cs.Sound Sound, bool Audible, Platform.Audio.AudioGroup Group, float Volume, float Pitch, bool Loop, double Position, double Since);

namespace Desktop;

/// <summary>
/// Plays clips through the sound card. Each clip is uploaded once as a sound; voices of the same clip
/// playing together get aliases of it. Whether a voice is playing follows the clip's length on the
/// host's clock, exactly as on the silent device, so waits on a voice do not depend on the mixer's timing.
/// Synthesized clips are rendered on worker threads from the moment they are loaded; a voice whose clip
/// is still being rendered starts sounding when it is ready, so a long piece of music never stalls a frame.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly DevLog _log;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly Dictionary<AudioClip, Sound> _uploaded = [];
    private readonly List<Sound> _aliases = [];
    private readonly List<int> _waiting = [];
    private readonly float[] _groupGain = [1f, 1f, 1f, 1f];
    private double _now;
    private int _next;
    private bool _disposed;

    private RaylibAudioDevice(DevLog log)
    {
        _log = log;
    }

    /// <summary>
    /// The sound card, or the silent device (with one warning) when there is none. The sound libraries
    /// underneath report a missing card in many lines of their own on the console; they are kept quiet,
    /// and the game's log says it once.
    /// </summary>
    public static IAudioDevice CreateOrSilent(DevLog log)
    {
        QuietSoundSystem.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound card could be opened: the game plays without sound");
            return new SilentAudioDevice();
        }
        return new RaylibAudioDevice(log);
    }

    public void Preload(AudioClip clip) => clip.RenderInBackground();

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        var voice = ++_next;
        var waits = clip.DeviceData is null && !clip.SamplesReady;
        var sound = default(Sound);
        var audible = !waits && TakeSound(clip, out sound);
        _voices[voice] = (clip, sound, audible, group, volume, Rate(pitch), loop, 0d, _now);
        if (waits)
        {
            _waiting.Add(voice);
        }
        else if (audible)
        {
            Start(_voices[voice]);
        }
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || Position(v, _now) < v.Clip.length);

    public void SetVoice(int voice, float volume, float pitch)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (Unsafe.IsNullRef(ref v))
        {
            return;
        }
        // Whatever has played so far played at the old pitch.
        v.Position = Position(v, _now);
        v.Since = _now;
        v.Volume = volume;
        v.Pitch = Rate(pitch);
        if (v.Audible)
        {
            Raylib.SetSoundVolume(v.Sound, Gain(volume, v.Group));
            Raylib.SetSoundPitch(v.Sound, v.Pitch);
        }
    }

    public void SetGroupGain(AudioGroup group, float gain)
    {
        _groupGain[(int)group] = Math.Max(0f, gain);
        foreach (var (_, v) in _voices)
        {
            if (v.Audible && v.Group == group)
            {
                Raylib.SetSoundVolume(v.Sound, Gain(v.Volume, group));
            }
        }
    }

    public void Tick(double now)
    {
        _now = now;
        StartReadyVoices();
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (!v.Loop)
            {
                if (Position(v, now) >= v.Clip.length)
                {
                    _ended.Add(id);
                }
            }
            else if (v.Audible && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
        foreach (var id in _ended)
        {
            Stop(id);
        }
    }

    /// <summary>A clip made for one line: its voices stop and the sound card's copy of it goes.</summary>
    public void Release(AudioClip clip)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Clip == clip)
            {
                _ended.Add(id);
            }
        }
        foreach (var id in _ended)
        {
            Stop(id);
        }
        Unload(clip);
    }

    /// <summary>
    /// Gives back the sound card's copy of every clip no voice plays: after the content is loaded again,
    /// the old clips are never played again.
    /// </summary>
    public void ReleaseIdleSounds()
    {
        var playing = new HashSet<AudioClip>();
        foreach (var (_, v) in _voices)
        {
            playing.Add(v.Clip);
        }
        foreach (var (clip, _) in _uploaded.ToArray())
        {
            if (!playing.Contains(clip))
            {
                Unload(clip);
            }
        }
    }

    // With no voice on the clip, every alias of it is back on its free stack.
    private void Unload(AudioClip clip)
    {
        if (!_uploaded.Remove(clip, out var main))
        {
            return;
        }
        foreach (var sound in (Stack<Sound>)clip.DeviceData!)
        {
            if (sound.Stream.Buffer != main.Stream.Buffer)
            {
                Raylib.UnloadSoundAlias(sound);
                _aliases.RemoveAll(a => a.Stream.Buffer == sound.Stream.Buffer);
            }
        }
        Raylib.UnloadSound(main);
        clip.DeviceData = null;
    }

    /// <summary>Unloads every sound and closes the audio device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var (_, v) in _voices)
        {
            if (v.Audible)
            {
                Raylib.StopSound(v.Sound);
            }
        }
        _voices.Clear();
        _waiting.Clear();
        foreach (var alias in _aliases)
        {
            Raylib.UnloadSoundAlias(alias);
        }
        foreach (var (clip, sound) in _uploaded)
        {
            Raylib.UnloadSound(sound);
            clip.DeviceData = null;
        }
        _aliases.Clear();
        _uploaded.Clear();
        Raylib.CloseAudioDevice();
    }

    // Voices whose clip has finished rendering start now, from the clip's beginning.
    private void StartReadyVoices()
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, _waiting[i]);
            if (Unsafe.IsNullRef(ref v))
            {
                _waiting.RemoveAt(i);
                continue;
            }
            if (!v.Clip.SamplesReady && v.Clip.DeviceData is null)
            {
                continue;
            }
            _waiting.RemoveAt(i);
            v.Audible = TakeSound(v.Clip, out v.Sound);
            if (v.Audible)
            {
                Start(v);
            }
        }
    }

    private void Start(in Voice v)
    {
        Raylib.SetSoundVolume(v.Sound, Gain(v.Volume, v.Group));
        Raylib.SetSoundPitch(v.Sound, v.Pitch);
        Raylib.PlaySound(v.Sound);
    }

    // A sound of the clip that no voice is using: the clip's own, a free alias, or a new alias.
    // False when the clip has nothing to play; its voice then runs on the clock alone.
    private bool TakeSound(AudioClip clip, out Sound sound)
    {
        sound = default;
        if (clip.DeviceData is null)
        {
            Upload(clip);
        }
        if (clip.DeviceData is not Stack<Sound> free || !_uploaded.TryGetValue(clip, out var main))
        {
            return false;
        }
        if (free.TryPop(out sound))
        {
            return true;
        }
        sound = Raylib.LoadSoundAlias(main);
        _aliases.Add(sound);
        return true;
    }

    private void Upload(AudioClip clip)
    {
        // Marks the clip as tried, so one that cannot play is reported once.
        var free = new Stack<Sound>();
        clip.DeviceData = free;
        Sound sound;
        if (clip.Samples() is { Length: > 0 } samples)
        {
            sound = FromSamples(samples, clip.sampleRate);
            // The sound card has its own copy now.
            clip.ReleaseSynthesizedSamples();
        }
        else if (clip.FilePath is { } path)
        {
            sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound))
            {
                clip.length = (float)sound.FrameCount / sound.Stream.SampleRate;
            }
        }
        else
        {
            return;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"Cannot play sound '{clip.id}'");
            return;
        }
        _uploaded[clip] = sound;
        free.Push(sound);
    }

    private static unsafe Sound FromSamples(float[] samples, int sampleRate)
    {
        fixed (float* data = samples)
        {
            // Raylib converts and copies the wave into its own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private void Release(Voice v)
    {
        if (v.Audible)
        {
            Raylib.StopSound(v.Sound);
            ((Stack<Sound>)v.Clip.DeviceData!).Push(v.Sound);
        }
    }

    private float Gain(float volume, AudioGroup group) => Math.Clamp(volume, 0f, 1f) * _groupGain[(int)group];

    private static double Position(in Voice v, double now) => v.Position + (now - v.Since) * v.Pitch;

    private static float Rate(float pitch) => MathF.Max(0.01f, MathF.Abs(pitch));
}
