namespace Platform.Audio.Voices;

/// <summary>
/// One syllable of a spoken line: when it sounds, how it begins, its vowel (as a man's formants, Hz), its
/// pitch from start to end (Hz) and its level (0 to 1).
/// </summary>
public readonly record struct VoiceSyllable(float Start, float Seconds, VoiceOnset Onset, float F1, float F2, float F3,
    float PitchFrom, float PitchTo, float Level)
{
    public float End => Start + Seconds;
}
