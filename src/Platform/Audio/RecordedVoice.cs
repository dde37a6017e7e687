namespace Platform.Audio;

/// <summary>A voice the recording device plays: where it has got to in its clip, and the gain it last had.</summary>
internal sealed class RecordedVoice
{
    public required AudioClip Clip;
    public float[]? Samples;
    public float Volume;
    public float Pitch;
    public bool Loop;
    public AudioGroup Group;
    public double End;
    public double Position;
    public float Gain;
    public bool Finished;
}
