namespace Platform.Audio;

/// <summary>
/// An authored sound: tones and noises (<see cref="parts"/>) and lines of notes (<see cref="sequences"/>)
/// mixed and scaled by <see cref="gain"/>. <see cref="SoundSynth"/> renders it; the same recipe always
/// gives the same samples.
/// </summary>
public sealed class SoundRecipe
{
    // Above this a tone folds back at common sample rates; nobody wants to hear it anyway.
    public const float HighestFrequency = 18000f;

    /// <summary>Seconds (beats with a <see cref="tempo"/>); 0 ends the sound when its last part and its reverb end.</summary>
    public float duration;

    /// <summary>
    /// Beats per minute; 0 counts everything in seconds. With a tempo, when things happen is counted in beats
    /// (the duration, the sequences' start and step, the parts' start and every), while how each sound is
    /// shaped (a part's duration, its envelope) stays in seconds.
    /// </summary>
    public float tempo;

    /// <summary>How much of a room's echo joins the sound, 0 (dry) to 1.</summary>
    public float reverb;

    /// <summary>Seconds the room's echo takes to die away (to a thousandth).</summary>
    public float reverbDecay = 1.5f;

    /// <summary>For looping clips: whatever rings past the end is folded back onto the start, so the loop has no seam.</summary>
    public bool loop;

    /// <summary>Linear gain of the mix; the result is held inside [-1, 1].</summary>
    public float gain = 1f;

    /// <summary>Seeds the noise and the per-repeat variations.</summary>
    public int seed = 1;

    public List<SoundPart> parts = [];
    public List<SoundSequence> sequences = [];

    /// <summary>What is wrong with the recipe, each with the field as written: ("parts[1].sustain", "must be between 0 and 1").</summary>
    public List<(string Field, string Message)> Problems()
    {
        var problems = new List<(string, string)>();
        AtLeast(problems, "duration", duration, 0f);
        AtLeast(problems, "gain", gain, 0f);
        Between(problems, "tempo", tempo, 0f, 400f);
        Between(problems, "reverb", reverb, 0f, 1f);
        Between(problems, "reverbDecay", reverbDecay, 0.1f, 10f);
        if (loop && duration <= 0f)
        {
            problems.Add(("duration", "a looping sound needs a duration"));
        }
        if (parts.Count == 0 && sequences.Count == 0)
        {
            problems.Add(("", "has no parts and no sequences"));
        }
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i] is null)
            {
                problems.Add(($"parts[{i}]", "is empty"));
                continue;
            }
            CheckPart(problems, $"parts[{i}].", parts[i], asInstrument: false);
        }
        for (var i = 0; i < sequences.Count; i++)
        {
            if (sequences[i] is null)
            {
                problems.Add(($"sequences[{i}]", "is empty"));
                continue;
            }
            CheckSequence(problems, $"sequences[{i}].", sequences[i]);
        }
        return problems;
    }

    private static void CheckSequence(List<(string, string)> problems, string at, SoundSequence sequence)
    {
        AtLeast(problems, at + "start", sequence.start, 0f);
        Positive(problems, at + "step", sequence.step);
        Positive(problems, at + "legato", sequence.legato);
        Between(problems, at + "transpose", sequence.transpose, -48f, 48f);
        if (sequence.repeat < 1)
        {
            problems.Add((at + "repeat", "must be at least 1"));
        }
        if (sequence.notes.Count == 0)
        {
            problems.Add((at + "notes", "has no notes"));
        }
        for (var i = 0; i < sequence.notes.Count; i++)
        {
            if (sequence.notes[i] is null || !SoundSequence.TryParseNote(sequence.notes[i], out var frequency, out _, out _))
            {
                problems.Add(($"{at}notes[{i}]", $"\"{sequence.notes[i]}\" is not a note (like \"D4\", \"F#4\", \"Bb3\", \"Ek4\", \"-\", \"A4*2\", \"A4*2@0.5\")"));
            }
            else if (frequency * MathF.Pow(2f, sequence.transpose / 12f) > HighestFrequency)
            {
                problems.Add(($"{at}notes[{i}]", $"\"{sequence.notes[i]}\" is too high"));
            }
        }
        if (sequence.instrument is null)
        {
            problems.Add((at + "instrument", "is missing"));
            return;
        }
        CheckPart(problems, at + "instrument.", sequence.instrument, asInstrument: true);
    }

    // An instrument's start and duration come from its notes; its frequency is the reference of its glide.
    private static void CheckPart(List<(string, string)> problems, string at, SoundPart part, bool asInstrument)
    {
        if (!asInstrument)
        {
            AtLeast(problems, at + "start", part.start, 0f);
            Positive(problems, at + "duration", part.duration);
        }
        var pitched = part.wave is not (Waveform.Noise or Waveform.PinkNoise);
        if (pitched)
        {
            Between(problems, at + "frequency", part.frequency, 1f, HighestFrequency);
        }
        if (pitched && part.endFrequency != 0f)
        {
            Between(problems, at + "endFrequency", part.endFrequency, 1f, HighestFrequency);
        }
        if (!pitched && part.endFrequency != 0f)
        {
            problems.Add((at + "endFrequency", "noise has no pitch to glide"));
        }
        AtLeast(problems, at + "volume", part.volume, 0f);
        AtLeast(problems, at + "attack", part.attack, 0f);
        AtLeast(problems, at + "decay", part.decay, 0f);
        Between(problems, at + "sustain", part.sustain, 0f, 1f);
        AtLeast(problems, at + "release", part.release, 0f);
        Between(problems, at + "lowPass", part.lowPass, 0f, HighestFrequency);
        Between(problems, at + "highPass", part.highPass, 0f, HighestFrequency);
        AtLeast(problems, at + "tremolo", part.tremolo, 0f);
        Between(problems, at + "tremoloDepth", part.tremoloDepth, 0f, 1f);
        AtLeast(problems, at + "vibrato", part.vibrato, 0f);
        Between(problems, at + "vibratoDepth", part.vibratoDepth, 0f, 2f);
        Between(problems, at + "varyVolume", part.varyVolume, 0f, 1f);
        Between(problems, at + "varyPitch", part.varyPitch, 0f, 12f);
        if (part.repeat < 1)
        {
            problems.Add((at + "repeat", "must be at least 1"));
        }
        AtLeast(problems, at + "every", part.every, 0f);
        if (part.repeat > 1 && part.every <= 0f)
        {
            problems.Add((at + "every", "repeats need the time between them"));
        }
    }

    private static void AtLeast(List<(string, string)> problems, string field, float value, float min)
    {
        if (!float.IsFinite(value) || value < min)
        {
            problems.Add((field, $"must be at least {min}"));
        }
    }

    private static void Positive(List<(string, string)> problems, string field, float value)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            problems.Add((field, "must be more than 0"));
        }
    }

    private static void Between(List<(string, string)> problems, string field, float value, float min, float max)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            problems.Add((field, $"must be between {min} and {max}"));
        }
    }
}
