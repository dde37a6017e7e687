using Platform.Numbers;

namespace Platform.Audio;

/// <summary>Renders a <see cref="SoundRecipe"/> to mono samples. Deterministic: noise comes from the recipe's seed.</summary>
public static class SoundSynth
{
    // Longer than this is a typo in the recipe, not a sound.
    private const double LongestSeconds = 600;

    // Seconds over which a part lasting a whole loop fades into its own start.
    private const float LoopSeamSeconds = 0.05f;

    // Brings the pink filter's output to about the loudness of white noise without overshooting much.
    private const float PinkScale = 0.2f;

    /// <summary>Samples in [-1, 1]; an invalid recipe throws <see cref="InvalidDataException"/> naming the field.</summary>
    public static float[] Render(SoundRecipe recipe, int sampleRate)
    {
        var voices = Voices(recipe, sampleRate);
        var mix = new float[Length(recipe, voices, sampleRate)];
        foreach (var (part, begin, seed) in voices)
        {
            AddPart(mix, part, begin, seed, sampleRate, recipe.loop);
        }
        if (recipe.reverb > 0f)
        {
            Reverb.Apply(mix, sampleRate, recipe.reverb, recipe.reverbDecay, recipe.loop);
        }
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] = Math.Clamp(mix[i] * recipe.gain, -1f, 1f);
        }
        return mix;
    }

    /// <summary>How many samples <see cref="Render"/> gives, found without rendering; the same errors.</summary>
    public static long SampleCount(SoundRecipe recipe, int sampleRate) => Length(recipe, Voices(recipe, sampleRate), sampleRate);

    /// <summary>The envelope's level at <paramref name="t"/> seconds into a part that lasts <paramref name="duration"/>.</summary>
    public static float Envelope(SoundPart part, float t, float duration)
    {
        float level;
        if (t < part.attack)
        {
            level = t / part.attack;
        }
        else if (t < part.attack + part.decay)
        {
            // Falls fast at first, then settles, as a struck string does.
            var left = 1f - (t - part.attack) / part.decay;
            level = part.sustain + (1f - part.sustain) * left * left;
        }
        else
        {
            level = part.sustain;
        }
        var untilEnd = duration - t;
        if (part.release > 0f && untilEnd < part.release)
        {
            var fade = Math.Max(0f, untilEnd / part.release);
            level *= fade * fade;
        }
        return level;
    }

    private static long Length(SoundRecipe recipe, List<(SoundPart Part, long Begin, int Seed)> voices, int sampleRate)
    {
        long length;
        if (recipe.duration > 0f)
        {
            length = (long)Math.Round(recipe.duration * Beat(recipe) * sampleRate, MidpointRounding.AwayFromZero);
        }
        else
        {
            length = 0L;
            foreach (var (part, begin, _) in voices)
            {
                length = Math.Max(length, begin + SampleCount(part.duration, sampleRate));
            }
            if (recipe.reverb > 0f)
            {
                length += SampleCount(recipe.reverbDecay, sampleRate);
            }
        }
        if (length > LongestSeconds * sampleRate)
        {
            throw new InvalidDataException($"sound recipe lasts more than {LongestSeconds} seconds");
        }
        return length;
    }

    // Seconds per unit of the recipe's timeline.
    private static double Beat(SoundRecipe recipe) => recipe.tempo > 0f ? 60.0 / recipe.tempo : 1.0;

    // Every sounding part with its first sample and noise seed: repeats and notes spelled out.
    private static List<(SoundPart Part, long Begin, int Seed)> Voices(SoundRecipe recipe, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var problems = recipe.Problems();
        if (problems.Count > 0)
        {
            var (field, message) = problems[0];
            throw new InvalidDataException(field.Length == 0 ? $"sound recipe {message}" : $"sound recipe: {field} {message}");
        }
        var beat = Beat(recipe);
        var flat = new List<(SoundPart Part, double Start, double Every)>();
        foreach (var part in recipe.parts)
        {
            flat.Add((part, part.start * beat, part.every * beat));
        }
        foreach (var sequence in recipe.sequences)
        {
            var steps = sequence.Steps();
            var transpose = MathF.Pow(2f, sequence.transpose / 12f);
            for (var pass = 0; pass < sequence.repeat; pass++)
            {
                var at = pass * steps;
                foreach (var text in sequence.notes)
                {
                    SoundSequence.TryParseNote(text, out var frequency, out var length, out var loudness);
                    frequency *= transpose;
                    if (frequency > 0f)
                    {
                        var note = sequence.instrument.Copy();
                        note.duration = (float)(length * sequence.step * sequence.legato * beat);
                        note.endFrequency = note.endFrequency > 0f ? frequency * note.endFrequency / note.frequency : 0f;
                        note.frequency = frequency;
                        note.volume *= loudness;
                        flat.Add((note, (sequence.start + at * sequence.step) * beat, 0.0));
                    }
                    at += length;
                }
            }
        }
        var voices = new List<(SoundPart, long, int)>();
        for (var i = 0; i < flat.Count; i++)
        {
            var (part, start, every) = flat[i];
            for (var r = 0; r < part.repeat; r++)
            {
                var begin = (long)Math.Round((start + r * every) * sampleRate, MidpointRounding.AwayFromZero);
                voices.Add((part, begin, unchecked(recipe.seed * 73856093 ^ i * 19349663 ^ r * 83492791)));
            }
        }
        return voices;
    }

    private static void AddPart(float[] mix, SoundPart part, long begin, int seed, int sampleRate, bool loop)
    {
        var random = new GameRandom(seed);
        var volume = part.volume * (1f - part.varyVolume * random.Value);
        var detune = MathF.Pow(2f, part.varyPitch * (2f * random.Value - 1f) / 12f);
        var count = SampleCount(part.duration, sampleRate);
        var duration = (float)count / sampleRate;
        var frequency = part.frequency * detune;
        var glide = part.endFrequency > 0f ? MathF.Pow(part.endFrequency / part.frequency, 1f / Math.Max(1, count - 1)) : 1f;
        // The deepest a vibrato goes, as the exponent of e, so the wobble is even in musical steps.
        var vibrato = part.vibrato > 0f ? part.vibratoDepth * MathF.Log(2f) / 12f : 0f;
        var pluck = part.wave == Waveform.Pluck
            ? new PluckedString(Math.Min(frequency, part.endFrequency > 0f ? part.endFrequency * detune : frequency) * MathF.Exp(-vibrato), sampleRate, random)
            : null;
        var lowPass = Coefficient(part.lowPass, sampleRate);
        var highPass = Coefficient(part.highPass, sampleRate);
        // A part that sounds through a whole loop (a hum, a wash of rain) runs a little past the end and fades
        // into its own start there: its end and start do not match, and the seam would click.
        var seam = loop && begin == 0 && count >= mix.Length ? Math.Min(SampleCount(LoopSeamSeconds, sampleRate), mix.Length / 2) : 0;
        if (seam > 0)
        {
            count = mix.Length + seam;
        }
        var noise = part.wave is Waveform.Noise or Waveform.PinkNoise;
        var phase = 0f;
        float low = 0f, high = 0f, pink0 = 0f, pink1 = 0f, pink2 = 0f;
        for (var n = 0; n < count; n++)
        {
            var index = begin + n;
            if (index >= mix.Length)
            {
                if (!loop || mix.Length == 0)
                {
                    return;
                }
                index %= mix.Length;
            }
            var t = (float)n / sampleRate;
            var pitch = vibrato > 0f ? frequency * MathF.Exp(vibrato * MathF.Sin(2f * MathF.PI * part.vibrato * t)) : frequency;
            var step = pitch / sampleRate;
            float x;
            switch (part.wave)
            {
                case Waveform.Sine:
                    x = MathF.Sin(2f * MathF.PI * phase);
                    break;
                case Waveform.Square:
                    x = (phase < 0.5f ? 1f : -1f) + Blep(phase, step) - Blep((phase + 0.5f) % 1f, step);
                    break;
                case Waveform.Triangle:
                    x = 1f - 4f * MathF.Abs(phase - 0.5f);
                    break;
                case Waveform.Saw:
                    x = 2f * phase - 1f - Blep(phase, step);
                    break;
                case Waveform.Noise:
                    x = 2f * random.Value - 1f;
                    break;
                case Waveform.Pluck:
                    x = pluck!.Next(sampleRate / pitch);
                    break;
                default:
                    var white = 2f * random.Value - 1f;
                    pink0 = 0.99765f * pink0 + white * 0.0990460f;
                    pink1 = 0.96300f * pink1 + white * 0.2965164f;
                    pink2 = 0.57000f * pink2 + white * 1.0526913f;
                    x = (pink0 + pink1 + pink2 + white * 0.1848f) * PinkScale;
                    break;
            }
            phase += step;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            frequency *= glide;
            if (lowPass > 0f)
            {
                low += lowPass * (x - low);
                x = low;
            }
            if (highPass > 0f)
            {
                high += highPass * (x - high);
                x -= high;
            }
            var level = Envelope(part, seam > 0 && n >= mix.Length ? (float)(n - mix.Length) / sampleRate : t, duration) * volume;
            if (seam > 0)
            {
                level *= n < seam ? SeamWeight(n, seam, noise) : n >= mix.Length ? SeamWeight(count - n, seam, noise) : 1f;
            }
            if (part.tremolo > 0f)
            {
                level *= 1f - part.tremoloDepth * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * part.tremolo * t));
            }
            mix[index] += x * level;
        }
    }

    // How much of a whole-loop part sounds this many samples into (or before the end of) its crossfade.
    // Noise fades by power, its two ends being unrelated; a tone fades evenly, its ends being alike.
    private static float SeamWeight(int samples, int seam, bool noise)
    {
        var x = (float)samples / seam;
        return noise ? MathF.Sin(0.5f * MathF.PI * x) : x;
    }

    private static int SampleCount(float seconds, int sampleRate) => (int)Math.Round((double)seconds * sampleRate, MidpointRounding.AwayFromZero);

    // The one-pole filter's smoothing factor for a cutoff; 0 when the filter is off.
    private static float Coefficient(float cutoff, int sampleRate) =>
        cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate) : 0f;

    /// <summary>Rounds off a wave's jump over one sample so square and saw tones (and a voice's pulses) do not alias into hiss.</summary>
    internal static float Blep(float phase, float step)
    {
        if (phase < step)
        {
            var t = phase / step;
            return t + t - t * t - 1f;
        }
        if (phase > 1f - step)
        {
            var t = (phase - 1f) / step;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
