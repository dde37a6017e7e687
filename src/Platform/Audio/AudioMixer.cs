namespace Platform.Audio;

/// <summary>Named float parameters in decibels; "MusicVolume" and "SFXVolume" set the group gains.</summary>
public sealed class AudioMixer
{
    public const string MusicParameter = "MusicVolume";
    public const string SfxParameter = "SFXVolume";

    private readonly IAudioDevice _device;
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal)
    {
        [MusicParameter] = 0f,
        [SfxParameter] = 0f,
    };

    internal AudioMixer(IAudioDevice device)
    {
        _device = device;
    }

    /// <summary>False for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_values.ContainsKey(name))
        {
            return false;
        }
        _values[name] = decibels;
        var gain = DecibelsToGain(decibels);
        if (name == MusicParameter)
        {
            _device.SetGroupGain(AudioGroup.Music, gain);
        }
        else if (name == SfxParameter)
        {
            _device.SetGroupGain(AudioGroup.Sfx, gain);
        }
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _values.TryGetValue(name, out decibels);

    /// <summary>A volume slider's value (0 to 1) as a level: 1 is 0 dB, 0.5 about -6 dB, 0.0001 is -80 dB.</summary>
    public static float LinearToDecibels(float value) => 20f * MathF.Log10(value);

    public static float DecibelsToGain(float decibels) => decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);
}
