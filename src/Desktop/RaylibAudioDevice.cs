using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Diagnostics;
using Raylib_cs;
using Voice = (Platform.Audio.AudioClip Clip, float Pitch, bool Loop, double Position, double Since);

namespace Desktop;

/// <summary>
/// Plays clips through the sound card. The frame never calls into the audio library: it keeps each voice's
/// place on the host's clock (so whether a voice is playing, and waits on it, are exactly as on the silent
/// device, whatever the card's timing) and hands what it wants to the card's own thread
/// (<see cref="SoundCardThread"/>). Synthesized clips are rendered when first played, or read from the sound
/// cache; a voice whose clip is not ready yet starts sounding when it is.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Closing the device waits on the sound server (PulseAudio took 0.6 to 1.8 s): a quit does not.
    private static readonly TimeSpan CloseAtMost = TimeSpan.FromMilliseconds(50);
    private static Task? _closing;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly SoundCardThread _card;
    private double _now;
    private int _next;
    private bool _disposed;

    private RaylibAudioDevice(SoundCache cache, DevLog log)
    {
        _card = new SoundCardThread(cache, log);
    }

    /// <summary>
    /// The sound card, or the silent device (with one warning) when there is none. The sound libraries
    /// underneath report a missing card in many lines of their own on the console; they are kept quiet,
    /// and the game's log says it once. Synthesized sounds are kept in <paramref name="cacheFolder"/>, if given.
    /// </summary>
    public static IAudioDevice CreateOrSilent(DevLog log, string? cacheFolder = null)
    {
        // A device closed in this process before is closed before another opens.
        _closing?.Wait();
        QuietSoundSystem.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound card could be opened: the game plays without sound");
            return new SilentAudioDevice();
        }
        return new RaylibAudioDevice(new SoundCache(cacheFolder, log), log);
    }

    /// <summary>What a piece of music (any looping or long clip) holds while it plays, however long it is.</summary>
    public const long StreamBytes = SoundCardThread.StreamBytes;

    /// <summary>What the card holds now for the game's sounds (the streams' buffers, the short sounds uploaded whole).</summary>
    public long HeldBytes => _card.HeldBytes;

    /// <summary>A line's voice is rendered ahead on a worker; a recipe waits until it is first played.</summary>
    public void Preload(AudioClip clip)
    {
        if (clip.recipe is null)
        {
            clip.RenderInBackground();
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        var voice = ++_next;
        var rate = Rate(pitch);
        _voices[voice] = (clip, rate, loop, 0d, _now);
        _card.Send(new AudioCommand(AudioCommandKind.Play, voice, clip, volume, rate, loop, group));
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice))
        {
            _card.Send(new AudioCommand(AudioCommandKind.Stop, voice));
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
        v.Pitch = Rate(pitch);
        _card.Send(new AudioCommand(AudioCommandKind.SetVoice, voice, Volume: volume, Pitch: v.Pitch));
    }

    public void SetGroupGain(AudioGroup group, float gain) =>
        _card.Send(new AudioCommand(AudioCommandKind.SetGroupGain, Volume: Math.Max(0f, gain), Group: group));

    public void Tick(double now)
    {
        _now = now;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (!v.Loop && Position(v, now) >= v.Clip.length)
            {
                _ended.Add(id);
            }
        }
        foreach (var id in _ended)
        {
            Stop(id);
        }
        _card.Wake();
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
            _voices.Remove(id);
        }
        _card.Send(new AudioCommand(AudioCommandKind.Release, Clip: clip));
    }

    /// <summary>
    /// Gives back the sound card's copy of every clip no voice plays: after the content is loaded again,
    /// the old clips are never played again.
    /// </summary>
    public void ReleaseIdleSounds() => _card.Send(new AudioCommand(AudioCommandKind.ReleaseIdle));

    /// <summary>
    /// Lets go of every sound and closes the audio device, waiting for the close at most a moment: a game
    /// that quits exits meanwhile, and the sound server sees its client go.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _voices.Clear();
        _card.Dispose();
        _closing = Task.Run(Raylib.CloseAudioDevice);
        _closing.Wait(CloseAtMost);
    }

    private static double Position(in Voice v, double now) => v.Position + (now - v.Since) * v.Pitch;

    private static float Rate(float pitch) => MathF.Max(0.01f, MathF.Abs(pitch));
}
