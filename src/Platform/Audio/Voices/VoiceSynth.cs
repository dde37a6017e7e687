using Platform.Numbers;

namespace Platform.Audio.Voices;

/// <summary>
/// Speaks a <see cref="VoicePlan"/> in a <see cref="VoiceTimbre"/>: a train of glottal pulses at the plan's
/// pitch, with breath, through three formant resonances that glide from vowel to vowel; consonants are
/// bursts and hisses of filtered noise. The result is brought to the voices' loudness, shifted by the mood.
/// </summary>
public static class VoiceSynth
{
    /// <summary>Speech needs no more: its formants and hiss lie below 11 kHz.</summary>
    public const int SampleRate = 22050;

    /// <summary>The integrated loudness of a calm line, LUFS; a mood moves it.</summary>
    public const float Loudness = -18f;

    /// <summary>No sample of a voice goes above this, whatever its loudness asks.</summary>
    public const float Ceiling = 0.7f;

    // The formants' bandwidths (Hz) for a man's voice, widening with a smaller tract.
    private const float B1 = 90f, B2 = 110f, B3 = 170f;

    // How fast the formants, the voicing and the noise follow what the plan asks (seconds).
    private const float FormantGlide = 0.03f;
    private const float VoicingGlide = 0.008f;
    private const float NoiseGlide = 0.003f;

    /// <summary>The clip of a line: known in length at once, its samples rendered when first asked for.</summary>
    public static AudioClip? Clip(string id, string text, VoiceTimbre timbre, VoiceMood mood, int seed)
    {
        var plan = VoiceText.Plan(text, timbre, mood, seed);
        if (plan.Syllables.Count == 0)
        {
            return null;
        }
        return AudioClip.Synthesized(id, SampleCount(plan), SampleRate, () => Render(plan, timbre, mood, seed));
    }

    public static int SampleCount(VoicePlan plan) => (int)MathF.Ceiling(plan.Seconds * SampleRate);

    public static float[] Render(VoicePlan plan, VoiceTimbre timbre, VoiceMood mood, int seed)
    {
        var output = new float[SampleCount(plan)];
        var random = new GameRandom(seed ^ 0x5bd1e995);
        var dt = 1f / SampleRate;
        var scale = timbre.formantScale;
        var widen = MathF.Sqrt(scale);
        var brightness = Math.Clamp(timbre.brightness + mood.Brightness, 0f, 1f);
        var breath = Math.Clamp(timbre.breathiness + mood.Breath, 0f, 1f);
        var rough = timbre.roughness;
        var tilt = OnePole(500f + 3000f * brightness);
        var hiss = OnePole(3800f);
        var formantStep = OnePoleTime(FormantGlide);
        var voicingStep = OnePoleTime(VoicingGlide);
        var noiseStep = OnePoleTime(NoiseGlide);
        var r1 = new FormantResonator(SampleRate);
        var r2 = new FormantResonator(SampleRate);
        var r3 = new FormantResonator(SampleRate);
        float f1 = 500f * scale, f2 = 1500f * scale, f3 = 2500f * scale;
        float voicing = 0f, hissLevel = 0f, breathLevel = 0f, burstLevel = 0f;
        float phase = 0f, periodPitch = plan.Syllables.Count > 0 ? plan.Syllables[0].PitchFrom : timbre.pitch, periodLevel = 1f;
        float tilted = 0f, hissLow = 0f, hissLower = 0f;
        var odd = false;
        var at = 0;
        for (var n = 0; n < output.Length; n++)
        {
            var t = n * dt;
            while (at < plan.Syllables.Count && t >= plan.Syllables[at].End)
            {
                at++;
            }
            float voicingTarget = 0f, hissTarget = 0f, breathTarget = 0f, burstTarget = 0f, pitch = periodPitch;
            float t1 = f1, t2 = f2, t3 = f3;
            if (at < plan.Syllables.Count && t >= plan.Syllables[at].Start)
            {
                var s = plan.Syllables[at];
                var u = t - s.Start;
                var onset = OnsetSeconds(s.Onset);
                var along = Math.Clamp((u - onset) / Math.Max(0.01f, s.Seconds - onset), 0f, 1f);
                pitch = s.PitchFrom * MathF.Pow(s.PitchTo / s.PitchFrom, along);
                (t1, t2, t3) = (s.F1 * scale, s.F2 * scale, s.F3 * scale);
                var fade = Math.Clamp((s.Seconds - u) / 0.04f, 0f, 1f);
                if (u < onset)
                {
                    switch (s.Onset)
                    {
                        case VoiceOnset.Plosive:
                            burstTarget = u > 0.6f * onset ? 0.25f * s.Level : 0f;
                            break;
                        case VoiceOnset.Sibilant:
                            hissTarget = 0.14f * s.Level;
                            voicingTarget = u > 0.7f * onset ? 0.6f * s.Level : 0f;
                            break;
                        case VoiceOnset.Breath:
                            breathTarget = 0.35f * s.Level;
                            break;
                        case VoiceOnset.Nasal:
                            voicingTarget = 0.55f * s.Level;
                            (t1, t2, t3) = (280f * scale, 1100f * scale, 2500f * scale);
                            break;
                        default:
                            voicingTarget = 0.7f * s.Level;
                            (t1, t2) = (380f * scale, 1300f * scale);
                            break;
                    }
                }
                else
                {
                    voicingTarget = s.Level * fade;
                }
            }
            f1 += (t1 - f1) * formantStep;
            f2 += (t2 - f2) * formantStep;
            f3 += (t3 - f3) * formantStep;
            voicing += (voicingTarget - voicing) * voicingStep;
            hissLevel += (hissTarget - hissLevel) * noiseStep;
            breathLevel += (breathTarget - breathLevel) * noiseStep;
            burstLevel += (burstTarget - burstLevel) * noiseStep;
            if ((n & 31) == 0)
            {
                r1.Tune(f1, B1 * widen);
                r2.Tune(f2, B2 * widen);
                r3.Tune(f3, B3 * widen);
            }

            // The glottis: a falling edge each period, softened by the voice's tilt; a rough voice wavers.
            var step = periodPitch * dt;
            phase += step;
            if (phase >= 1f)
            {
                phase -= 1f;
                periodPitch = pitch * (1f + rough * 0.05f * (2f * random.Value - 1f));
                odd = !odd;
                periodLevel = (1f - rough * 0.35f * random.Value) * (odd ? 1f - 0.4f * rough : 1f);
            }
            var pulse = 1f - 2f * phase + SoundSynth.Blep(phase, step);
            tilted += tilt * (pulse - tilted);
            var noise = 2f * random.Value - 1f;
            var source = voicing * periodLevel * (tilted * (1f - 0.6f * breath) + noise * breath * 0.5f) + (breathLevel + burstLevel) * noise;
            var voiced = r1.Next(source) + r2.Next(source) * (0.4f + 0.4f * brightness) + r3.Next(source) * (0.15f + 0.25f * brightness);
            // Twice through the high-pass: a hiss has no body below a few kilohertz.
            hissLow += hiss * (noise - hissLow);
            var high = noise - hissLow;
            hissLower += hiss * (high - hissLower);
            output[n] = voiced + hissLevel * (high - hissLower);
        }
        if (timbre.air > 0f)
        {
            Reverb.Apply(output, SampleRate, 0.6f * timbre.air, 1.8f, false);
        }
        Normalize(output, Loudness + mood.LoudnessDb);
        return output;
    }

    /// <summary>How long each kind of consonant sounds before its vowel.</summary>
    public static float OnsetSeconds(VoiceOnset onset) => onset switch
    {
        VoiceOnset.Plosive => 0.03f,
        VoiceOnset.Sibilant => 0.07f,
        VoiceOnset.Breath => 0.05f,
        VoiceOnset.Nasal => 0.045f,
        VoiceOnset.Liquid => 0.03f,
        _ => 0f,
    };

    // Brings the line to its loudness, measured. Peaks that would go over the ceiling are rounded off below
    // it first, as a singer's limiter does, and the loudness they took with them is made up once more.
    private static void Normalize(float[] samples, float loudness)
    {
        for (var pass = 0; pass < 3; pass++)
        {
            var measured = LoudnessMeter.Measure(samples, SampleRate);
            if (!double.IsFinite(measured))
            {
                return;
            }
            var gain = MathF.Pow(10f, (float)(loudness - measured) / 20f);
            var peak = 0f;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
            }
            if (peak <= Ceiling)
            {
                return;
            }
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = Limit(samples[i]);
            }
        }
    }

    private static float Limit(float x)
    {
        const float knee = 0.5f * Ceiling;
        var magnitude = MathF.Abs(x);
        if (magnitude <= knee)
        {
            return x;
        }
        return MathF.CopySign(knee + (Ceiling - knee) * MathF.Tanh((magnitude - knee) / (Ceiling - knee)), x);
    }

    private static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);

    private static float OnePoleTime(float seconds) => 1f - MathF.Exp(-1f / (seconds * SampleRate));
}
