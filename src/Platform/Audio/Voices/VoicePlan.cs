namespace Platform.Audio.Voices;

/// <summary>A line laid out in time: its syllables, the pauses its punctuation makes, and its whole length.</summary>
public sealed class VoicePlan
{
    public List<VoiceSyllable> Syllables { get; } = [];

    /// <summary>The pauses of the punctuation, each with its start and its seconds.</summary>
    public List<(float Start, float Seconds)> Pauses { get; } = [];

    /// <summary>Seconds from the first syllable to the end of the last sound (an echo included).</summary>
    public float Seconds { get; set; }
}
