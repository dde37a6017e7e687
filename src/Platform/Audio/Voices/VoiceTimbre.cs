using Platform.Content;

namespace Platform.Audio.Voices;

/// <summary>
/// How one speaker sounds when the game speaks for them: the pitch their speech moves around, the size of
/// their voice (its formants), how much breath and grit it carries, how fast they talk, and the room it has.
/// </summary>
public sealed class VoiceTimbre : DataAsset, IContentValidator
{
    /// <summary>The middle of the speaking pitch, Hz: about 110 a man, 210 a woman, 280 a child.</summary>
    public float pitch = 120f;

    /// <summary>How far the intonation moves either way, in semitones.</summary>
    public float pitchRange = 4f;

    /// <summary>The vocal tract's size as a scale of a man's formants: about 1.17 a woman's, 1.3 a child's.</summary>
    public float formantScale = 1f;

    /// <summary>Breath in the voice, 0 to 1.</summary>
    public float breathiness = 0.1f;

    /// <summary>Grit, 0 to 1: an unsteady pitch and loudness, and a creak every other pulse.</summary>
    public float roughness;

    /// <summary>High partials, 0 (dark, soft) to 1 (bright, pressed).</summary>
    public float brightness = 0.5f;

    /// <summary>Seconds of an ordinary syllable.</summary>
    public float syllableSeconds = 0.15f;

    /// <summary>An echoing air around the voice, 0 (none) to 1.</summary>
    public float air;

    public void Validate(ContentErrorSink errors)
    {
        Between(errors, nameof(pitch), pitch, 50f, 600f);
        Between(errors, nameof(pitchRange), pitchRange, 0f, 12f);
        Between(errors, nameof(formantScale), formantScale, 0.7f, 1.6f);
        Between(errors, nameof(breathiness), breathiness, 0f, 1f);
        Between(errors, nameof(roughness), roughness, 0f, 1f);
        Between(errors, nameof(brightness), brightness, 0f, 1f);
        Between(errors, nameof(syllableSeconds), syllableSeconds, 0.06f, 0.4f);
        Between(errors, nameof(air), air, 0f, 1f);
    }

    private static void Between(ContentErrorSink errors, string field, float value, float min, float max)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            errors.Error(field, $"must be between {min} and {max}");
        }
    }
}
