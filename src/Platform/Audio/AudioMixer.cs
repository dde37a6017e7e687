namespace Platform.Audio;

/// <summary>
/// Named float parameters in decibels: "MusicVolume" sets the music, "SFXVolume" the effects with the voices
/// and the ambience under them, "VoiceVolume" the voices within that. Music and ambience are ducked while a
/// voice speaks (<see cref="Ducking"/>).
/// </summary>
public sealed class AudioMixer
{
    public const string MusicParameter = "MusicVolume";
    public const string SfxParameter = "SFXVolume";
    public const string VoiceParameter = "VoiceVolume";

    private readonly IAudioDevice _device;
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal)
    {
        [MusicParameter] = 0f,
        [SfxParameter] = 0f,
        [VoiceParameter] = 0f,
    };

    private float _duck = 1f;

    internal AudioMixer(IAudioDevice device)
    {
        _device = device;
    }

    /// <summary>How far music and ambience step back under a voice, and how fast.</summary>
    public Ducking Ducking { get; } = new();

    /// <summary>False for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_values.ContainsKey(name))
        {
            return false;
        }
        _values[name] = decibels;
        if (name == MusicParameter)
        {
            _device.SetGroupGain(AudioGroup.Music, Gain(MusicParameter) * _duck);
        }
        else if (name == SfxParameter)
        {
            _device.SetGroupGain(AudioGroup.Sfx, Gain(SfxParameter));
            _device.SetGroupGain(AudioGroup.Voice, Gain(SfxParameter) * Gain(VoiceParameter));
            _device.SetGroupGain(AudioGroup.Ambience, Gain(SfxParameter) * _duck);
        }
        else
        {
            _device.SetGroupGain(AudioGroup.Voice, Gain(SfxParameter) * Gain(VoiceParameter));
        }
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _values.TryGetValue(name, out decibels);

    /// <summary>A volume slider's value (0 to 1) as a level: 1 is 0 dB, 0.5 about -6 dB, 0.0001 is -80 dB.</summary>
    public static float LinearToDecibels(float value) => 20f * MathF.Log10(value);

    public static float DecibelsToGain(float decibels) => decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Once a frame: the ducking follows whether a voice speaks, and music and ambience follow it.</summary>
    internal void Duck(bool voiceSpeaking, float seconds)
    {
        var duck = Ducking.Next(voiceSpeaking, seconds);
        if (duck == _duck)
        {
            return;
        }
        _duck = duck;
        _device.SetGroupGain(AudioGroup.Music, Gain(MusicParameter) * _duck);
        _device.SetGroupGain(AudioGroup.Ambience, Gain(SfxParameter) * _duck);
    }

    private float Gain(string name) => DecibelsToGain(_values[name]);
}
