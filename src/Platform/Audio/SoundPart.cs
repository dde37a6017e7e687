namespace Platform.Audio;

/// <summary>
/// One voice of a sound recipe: a tone or a noise with its envelope and filters, started at
/// <see cref="start"/> and optionally repeated (footsteps, a ringing phone). Times are in seconds.
/// </summary>
public sealed class SoundPart
{
    public Waveform wave = Waveform.Sine;
    public float start;

    /// <summary>How long the part sounds; the envelope's release ends with it.</summary>
    public float duration = 0.1f;

    /// <summary>Hz; noise ignores it.</summary>
    public float frequency = 440f;

    /// <summary>When set, the pitch glides (evenly in musical steps) from frequency to this over the duration.</summary>
    public float endFrequency;

    public float volume = 1f;

    public float attack = 0.005f;
    public float decay;

    /// <summary>The level held after the decay, 0 to 1.</summary>
    public float sustain = 1f;

    /// <summary>The fade at the end, inside the duration.</summary>
    public float release = 0.02f;

    /// <summary>One-pole low-pass cutoff in Hz; 0 leaves it off.</summary>
    public float lowPass;

    /// <summary>One-pole high-pass cutoff in Hz; 0 leaves it off.</summary>
    public float highPass;

    /// <summary>Volume wobble rate in Hz; 0 leaves it off.</summary>
    public float tremolo;

    /// <summary>How deep the wobble dips, 0 to 1.</summary>
    public float tremoloDepth;

    /// <summary>Pitch wobble rate in Hz (a singer's or a flute's vibrato); 0 leaves it off.</summary>
    public float vibrato;

    /// <summary>How far the pitch wobbles either way, in semitones.</summary>
    public float vibratoDepth;

    public int repeat = 1;

    /// <summary>Seconds from one repeat's start to the next.</summary>
    public float every;

    /// <summary>Each repeat is up to this fraction quieter, at random (seeded).</summary>
    public float varyVolume;

    /// <summary>Each repeat is detuned by up to this many semitones either way, at random (seeded).</summary>
    public float varyPitch;

    public SoundPart Copy() => (SoundPart)MemberwiseClone();
}
