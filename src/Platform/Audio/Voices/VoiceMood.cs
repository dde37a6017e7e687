namespace Platform.Audio.Voices;

/// <summary>How a feeling bends a voice: its pace, loudness, pitch, the width of its tune, its brightness and breath.</summary>
public readonly record struct VoiceMood(float Rate, float LoudnessDb, float PitchShift, float RangeScale, float Brightness, float Breath)
{
    public static readonly VoiceMood Calm = new(1f, 0f, 0f, 1f, 0f, 0f);
}
