namespace Platform;

/// <summary>A sound: a WAV/OGG file under content/, or samples synthesized from an authored recipe.</summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>A sound file under content/, or empty for a synthesized clip.</summary>
    public string file = "";

    /// <summary>Length in seconds at pitch 1; filled in when the clip is loaded.</summary>
    public float length;

    /// <summary>Mono samples in [-1, 1] at <see cref="sampleRate"/>, when synthesized or decoded here.</summary>
    public float[]? samples;

    public int sampleRate = 44100;

    /// <summary>What the audio device keeps for this clip once it has uploaded it.</summary>
    public object? DeviceData { get; set; }
}
