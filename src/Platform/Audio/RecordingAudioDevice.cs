namespace Platform.Audio;

/// <summary>
/// No sound card: plays every voice into a mix of its own, at the host's clock, as the sound card would
/// (volume, pitch, loops, the groups' gains moving smoothly over each frame), and measures it: the loudness
/// of each group and of the whole mix, and its peak, which is not held to full scale. The mix can be written
/// to a WAV file. Whether a voice is playing follows the clip's length exactly as on the silent device.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice, IDisposable
{
    private static readonly int Groups = Enum.GetValues<AudioGroup>().Length;

    private readonly Dictionary<int, RecordedVoice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly float[] _groupGain;
    private readonly float[][] _groupMix;
    private readonly LoudnessMeter[] _meters;
    private readonly WavWriter? _wav;
    private float[] _mix = [];
    private long _written;
    private double _now;
    private int _next;

    public RecordingAudioDevice(int sampleRate = 48000, Stream? wav = null)
    {
        SampleRate = sampleRate;
        _groupGain = new float[Groups];
        Array.Fill(_groupGain, 1f);
        _groupMix = new float[Groups][];
        _meters = new LoudnessMeter[Groups];
        for (var g = 0; g < Groups; g++)
        {
            _groupMix[g] = [];
            _meters[g] = new LoudnessMeter(sampleRate);
        }
        Mix = new LoudnessMeter(sampleRate);
        _wav = wav is null ? null : new WavWriter(wav, sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>The whole mix's loudness and peak.</summary>
    public LoudnessMeter Mix { get; }

    /// <summary>One group's share of the mix, after its gain.</summary>
    public LoudnessMeter Group(AudioGroup group) => _meters[(int)group];

    public void Preload(AudioClip clip) { }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        var id = ++_next;
        var rate = MathF.Max(0.01f, MathF.Abs(pitch));
        _voices[id] = new RecordedVoice
        {
            Clip = clip,
            Samples = clip.Samples(),
            Volume = volume,
            Pitch = rate,
            Loop = loop,
            Group = group,
            End = _now + clip.length / rate,
            Gain = Math.Clamp(volume, 0f, 1f) * _groupGain[(int)group],
        };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || _now < v.End);

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            var rate = MathF.Max(0.01f, MathF.Abs(pitch));
            // What is left of the clip plays at the new pitch.
            v.End = _now + (v.End - _now) * v.Pitch / rate;
            v.Volume = volume;
            v.Pitch = rate;
        }
    }

    public void SetGroupGain(AudioGroup group, float gain) => _groupGain[(int)group] = Math.Max(0f, gain);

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
    }

    public void Tick(double now)
    {
        var frames = (int)(Math.Round(now * SampleRate) - _written);
        if (frames > 0)
        {
            Render(frames);
        }
        _now = now;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (!v.Loop && now >= v.End)
            {
                _ended.Add(id);
            }
        }
        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }
    }

    /// <summary>Writes the WAV file's header and closes it.</summary>
    public void Dispose() => _wav?.Dispose();

    private void Render(int frames)
    {
        if (_mix.Length < frames)
        {
            _mix = new float[frames];
            for (var g = 0; g < Groups; g++)
            {
                _groupMix[g] = new float[frames];
            }
        }
        for (var g = 0; g < Groups; g++)
        {
            Array.Clear(_groupMix[g], 0, frames);
        }
        foreach (var (_, v) in _voices)
        {
            AddVoice(v, _groupMix[(int)v.Group], frames);
        }
        var mix = _mix.AsSpan(0, frames);
        mix.Clear();
        for (var g = 0; g < Groups; g++)
        {
            var share = _groupMix[g].AsSpan(0, frames);
            _meters[g].Add(share);
            for (var i = 0; i < frames; i++)
            {
                mix[i] += share[i];
            }
        }
        Mix.Add(mix);
        _wav?.Append(mix);
        _written += frames;
    }

    // The voice's next stretch, read between its samples at its pitch, its gain moving evenly to the new one.
    private void AddVoice(RecordedVoice v, float[] into, int frames)
    {
        var samples = v.Samples;
        var target = Math.Clamp(v.Volume, 0f, 1f) * _groupGain[(int)v.Group];
        if (samples is null || samples.Length == 0 || v.Finished)
        {
            v.Gain = target;
            return;
        }
        var step = v.Pitch * v.Clip.sampleRate / SampleRate;
        var length = samples.Length;
        for (var i = 0; i < frames; i++)
        {
            var at = (int)v.Position;
            var fraction = (float)(v.Position - at);
            var next = at + 1 < length ? samples[at + 1] : v.Loop ? samples[0] : 0f;
            var gain = v.Gain + (target - v.Gain) * (i + 1) / frames;
            into[i] += (samples[at] + (next - samples[at]) * fraction) * gain;
            v.Position += step;
            if (v.Position >= length)
            {
                if (!v.Loop)
                {
                    v.Finished = true;
                    break;
                }
                v.Position -= length;
            }
        }
        v.Gain = target;
    }
}
