/*
 * Tests the sound synthesizer by rendering small recipes and measuring the result. A test
 * describes parts or note sequences, calls SoundSynth.Render at a chosen sample rate, and checks
 * the length, silence, loudness or pitch of stretches of the samples. Others test the envelope,
 * the note parser and the recipe's list of problems directly. The measuring helpers are at the
 * end; Strength and Frequency assume 44100 Hz and Peak assumes 8000 unless told otherwise, so a
 * render has to use the matching rate.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class SoundSynthTests
{
    private static SoundRecipe Tone(Waveform wave, float duration, float frequency = 440f) => new()
    {
        parts = [new SoundPart { wave = wave, duration = duration, frequency = frequency }],
    };

    [Theory]
    [InlineData(0.5f, 44100, 22050)]
    [InlineData(1.25f, 22050, 27563)]
    [InlineData(0.1f, 8000, 800)]
    public void TheRecipesDurationSetsTheLength(float duration, int rate, int expected)
    {
        // The tone itself is only 0.05 s long, so the duration has to extend the sound. Half
        // samples round up: 1.25 s at 22050 Hz is 27562.5, which gives 27563.
        var recipe = Tone(Waveform.Sine, 0.05f);
        recipe.duration = duration;

        Assert.Equal(expected, SoundSynth.Render(recipe, rate).Length);
    }

    [Fact]
    public void WithoutADurationTheSoundEndsWithItsLastPartRepeatsAndNotesIncluded()
    {
        // The later end wins: the repeats finish at 1.3 s and the last note at 2.0 s, hence two
        // seconds.
        var recipe = new SoundRecipe
        {
            parts = [new SoundPart { start = 0.1f, duration = 0.2f, repeat = 3, every = 0.5f }],
            sequences = [new SoundSequence { start = 0.5f, step = 0.25f, notes = ["A4", "-", "C5*2"], legato = 2f }],
        };

        // Repeats: the last starts at 1.1 s and lasts 0.2 s. Notes: C5 starts at 1.0 s and sounds 2 x 0.25 x 2.
        Assert.Equal(2 * 8000, SoundSynth.Render(recipe, 8000).Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    [InlineData(Waveform.PinkNoise)]
    public void EveryWaveStaysInsideTheUnitRangeEvenWhenDrivenHard(Waveform wave)
    {
        // Two parts, one at four times the volume, under a gain of 8 go far beyond full scale, so
        // the output has to be limited.
        var recipe = Tone(wave, 0.5f, 3000f);
        recipe.parts.Add(new SoundPart { wave = wave, duration = 0.5f, frequency = 97f, volume = 4f });
        recipe.gain = 8f;

        var samples = SoundSynth.Render(recipe, 44100);

        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // At least one sample sits exactly on the limit, which proves that the recipe really was
        // overdriven and that the range check means something.
        Assert.Contains(samples, s => MathF.Abs(s) == 1f);
    }

    [Fact]
    public void TheSameRecipeGivesTheSameSamplesAndTheSeedChangesTheNoise()
    {
        // The recipe combines noise with random variation of pitch and volume, so the first
        // comparison covers both uses of the seed.
        SoundRecipe Rain(int seed) => new()
        {
            seed = seed,
            parts =
            [
                new SoundPart { wave = Waveform.PinkNoise, duration = 0.3f, lowPass = 2000f },
                new SoundPart { wave = Waveform.Sine, duration = 0.02f, repeat = 5, every = 0.05f, varyPitch = 4f, varyVolume = 0.5f },
            ],
        };

        Assert.Equal(SoundSynth.Render(Rain(3), 22050), SoundSynth.Render(Rain(3), 22050));
        Assert.NotEqual(SoundSynth.Render(Rain(3), 22050), SoundSynth.Render(Rain(4), 22050));
    }

    [Fact]
    public void TheEnvelopeRisesThroughTheAttackDecaysToTheSustainAndFadesOutAtTheEnd()
    {
        // Over one second this gives a rise until 0.1 s, a decay until 0.3 s, a steady 0.5 until
        // 0.8 s and a fade to zero at 1 s. The times checked below fall in each of these stages.
        var part = new SoundPart { attack = 0.1f, decay = 0.2f, sustain = 0.5f, release = 0.2f };
        const float duration = 1f;

        // Starting below zero lets the first level, which is 0, count as a rise.
        var previous = -1f;
        for (var t = 0f; t < 0.1f; t += 0.01f)
        {
            var level = SoundSynth.Envelope(part, t, duration);
            Assert.True(level > previous, $"the attack does not rise at {t}");
            previous = level;
        }
        Assert.Equal(0f, SoundSynth.Envelope(part, 0f, duration));
        Assert.Equal(1f, SoundSynth.Envelope(part, 0.1f, duration), 3);
        // Halfway through the decay the level must lie strictly between the full level and the
        // sustain, so a sudden drop would fail.
        Assert.InRange(SoundSynth.Envelope(part, 0.2f, duration), 0.51f, 0.99f);
        Assert.Equal(0.5f, SoundSynth.Envelope(part, 0.5f, duration), 3);
        Assert.True(SoundSynth.Envelope(part, 0.9f, duration) < 0.5f);
        Assert.Equal(0f, SoundSynth.Envelope(part, duration, duration), 3);
    }

    [Fact]
    public void TheRenderedAttackGetsLouderWindowByWindow()
    {
        var recipe = Tone(Waveform.Sine, 0.5f);
        recipe.parts[0].attack = 0.4f;

        var samples = SoundSynth.Render(recipe, 10000);

        var previous = -1f;
        // Eight windows of 500 samples at 10000 Hz cover 0.4 s, exactly the attack. Each holds 22
        // cycles of the 440 Hz tone, enough for its peak to follow the envelope.
        for (var window = 0; window < 8; window++)
        {
            var peak = samples.Skip(window * 500).Take(500).Max(MathF.Abs);
            Assert.True(peak > previous, $"window {window} is not louder");
            previous = peak;
        }
    }

    [Fact]
    public void NotesSoundAtTheirStepsAndRestsStaySilent()
    {
        var recipe = new SoundRecipe
        {
            sequences =
            [
                new SoundSequence
                {
                    // The notes fill 1 + 1 + 2 steps, or 0.4 s. Without attack or release the
                    // square wave has sharp edges, so the rest can be checked for exact silence.
                    step = 0.1f,
                    notes = ["A4", "-", "A5*2"],
                    instrument = new SoundPart { wave = Waveform.Square, attack = 0f, release = 0f },
                },
            ],
        };

        var samples = SoundSynth.Render(recipe, 44100);

        Assert.Equal(0.4 * 44100, samples.Length, 1.0);
        // Over 0.1 s one crossing more or less shifts the result by 10 Hz, hence the tolerance of
        // 12. The longer note below is measured over 0.2 s, where a crossing counts for 5 Hz.
        Assert.Equal(440, Frequency(samples, 0f, 0.1f), 12.0);
        Assert.All(samples.Skip(4410).Take(4410), s => Assert.Equal(0f, s));
        Assert.Equal(880, Frequency(samples, 0.2f, 0.4f), 6.0);
    }

    [Fact]
    public void AGlideMovesThePitchFromTheFrequencyToTheEndFrequency()
    {
        var recipe = Tone(Waveform.Sine, 1f, 200f);
        recipe.parts[0].endFrequency = 800f;

        var samples = SoundSynth.Render(recipe, 44100);

        // The pitch moves during the window, so the measurement is an average: a little above 200
        // Hz at the start and below 800 Hz at the end.
        Assert.Equal(210, Frequency(samples, 0f, 0.1f), 15.0);
        Assert.Equal(760, Frequency(samples, 0.9f, 1f), 40.0);
    }

    [Fact]
    public void ALowPassSmoothsNoiseAndAHighPassTakesOutTheLowHum()
    {
        // A limit of 0 leaves that filter off, which gives the plain sound each filtered one is
        // compared with.
        SoundRecipe Filtered(Waveform wave, float frequency, float lowPass, float highPass) =>
            new() { parts = [new SoundPart { wave = wave, frequency = frequency, duration = 0.5f, lowPass = lowPass, highPass = highPass }] };

        // Taking out high frequencies shrinks the steps between neighbouring samples, so roughness
        // shows the low-pass. The high-pass is judged by loudness instead, as 50 Hz lies far below
        // its limit of 2000.
        Assert.True(Roughness(SoundSynth.Render(Filtered(Waveform.Noise, 0f, 300f, 0f), 44100)) <
                    0.2f * Roughness(SoundSynth.Render(Filtered(Waveform.Noise, 0f, 0f, 0f), 44100)));
        Assert.True(Rms(SoundSynth.Render(Filtered(Waveform.Sine, 50f, 0f, 2000f), 44100)) <
                    0.1f * Rms(SoundSynth.Render(Filtered(Waveform.Sine, 50f, 0f, 0f), 44100)));
    }

    [Fact]
    public void ALoopFoldsWhatRingsPastTheEndOntoTheStart()
    {
        // The part runs from 0.9 to 1.2 s in a loop of one second. The last 0.2 s, 1600 samples,
        // wrap round to the start, and the 5600 samples from there to 0.9 s stay silent.
        var recipe = new SoundRecipe
        {
            duration = 1f,
            loop = true,
            parts = [new SoundPart { start = 0.9f, duration = 0.3f, attack = 0f, release = 0f }],
        };

        var samples = SoundSynth.Render(recipe, 8000);

        Assert.Equal(8000, samples.Length);
        Assert.Contains(samples.Take(1600), s => s != 0f);
        Assert.All(samples.Skip(1600).Take(5600), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// A k lowers the note by a quarter tone and an s raises it by one: E4 is 329.63 Hz and Ek4
    /// 320.24. The number after * is the length in steps and the one after @ the loudness, both 1
    /// when left out; a rest has a frequency of 0.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f, 1f, 1f)]
    [InlineData("A5*2", 880f, 2f, 1f)]
    [InlineData("C4", 261.63f, 1f, 1f)]
    [InlineData("F#4", 369.99f, 1f, 1f)]
    [InlineData("Bb3", 233.08f, 1f, 1f)]
    [InlineData("Ek4", 320.24f, 1f, 1f)]
    [InlineData("Fs4", 359.46f, 1f, 1f)]
    [InlineData("-*0.5", 0f, 0.5f, 1f)]
    [InlineData("Ak3*1.5@0.6", 213.74f, 1.5f, 0.6f)]
    [InlineData("G4@1.2", 392f, 1f, 1.2f)]
    public void NotesReadAsPitchesStepsAndLoudness(string note, float frequency, float steps, float loudness)
    {
        Assert.True(SoundSequence.TryParseNote(note, out var hz, out var length, out var volume));
        Assert.Equal(frequency, hz, 0.01f);
        Assert.Equal(steps, length);
        Assert.Equal(loudness, volume);
    }

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("a4")]
    [InlineData("A9")]
    [InlineData("A#")]
    [InlineData("A4*0")]
    [InlineData("A4*x")]
    [InlineData("A44")]
    [InlineData("A4@")]
    [InlineData("A4@0")]
    [InlineData("A4@-1")]
    [InlineData("A4@0.5*2")]
    public void NotSoNotesAreRefused(string note) => Assert.False(SoundSequence.TryParseNote(note, out _, out _, out _));

    [Fact]
    public void ABadRecipeNamesEveryFaultyFieldAndDoesNotRender()
    {
        // Five separate faults: a loop without a duration, a sustain above 1, repeats without an
        // interval, a step of zero, and a note that does not exist.
        var recipe = new SoundRecipe
        {
            loop = true,
            parts = [new SoundPart { sustain = 2f }, new SoundPart { repeat = 3 }],
            sequences = [new SoundSequence { notes = ["A4", "Q2"], step = 0f }],
        };

        // The problems come as one list, with parts before sequences, and do not stop at the
        // first. Render refuses the same recipe by throwing.
        var fields = recipe.Problems().ConvertAll(p => p.Field);

        Assert.Equal(["duration", "parts[0].sustain", "parts[1].every", "sequences[0].step", "sequences[0].notes[1]"], fields);
        var error = Assert.Throws<InvalidDataException>(() => SoundSynth.Render(recipe, 44100));
        Assert.Contains("duration", error.Message);
        // With nothing in the recipe no single field is at fault, so the field name is empty.
        Assert.Equal(("", "has no parts and no sequences"), Assert.Single(new SoundRecipe().Problems()));
    }

    [Theory]
    [InlineData(Waveform.Pluck, "Ek4")]
    [InlineData(Waveform.Pluck, "Dk3")]
    [InlineData(Waveform.Pluck, "A5")]
    [InlineData(Waveform.Saw, "Ak4")]
    public void APluckedOrBowedNoteSoundsAtItsPitchQuarterTonesIncluded(Waveform wave, string note)
    {
        SoundSequence.TryParseNote(note, out var expected, out _, out _);
        // The vibrato moves the pitch around the note, so the test looks for the strongest pitch
        // over half a second and not for one exact frequency.
        var recipe = new SoundRecipe
        {
            sequences = [new SoundSequence { step = 0.6f, notes = [note], instrument = new SoundPart { wave = wave, vibrato = 5f, vibratoDepth = 0.1f } }],
        };

        var samples = SoundSynth.Render(recipe, 44100);

        // The strongest pitch near the note, in steps of a cent; a quarter tone is fifty.
        var best = 0;
        var strongest = 0.0;
        for (var cents = -60; cents <= 60; cents++)
        {
            // An octave is 1200 cents, so each step multiplies the frequency by 2^(1/1200). A note
            // wrongly rounded to the nearest semitone would peak about 50 cents away, well outside
            // the 8 allowed.
            var strength = Strength(samples, 0.05f, 0.55f, expected * Math.Pow(2, cents / 1200.0));
            if (strength > strongest)
            {
                (best, strongest) = (cents, strength);
            }
        }
        Assert.InRange(best, -8, 8);
    }

    [Fact]
    public void WithATempoTheTimelineCountsBeatsWhileSoundsKeepTheirSeconds()
    {
        // At 120 beats a minute the sequence starts at 0.5 s, with notes at 0.5 and 1.0 s and a
        // rest between them. The part starts on beat 3, at 1.5 s, but its own 0.1 stays in
        // seconds, so it ends at 1.6 s.
        var recipe = new SoundRecipe
        {
            tempo = 120,
            duration = 4,
            parts = [new SoundPart { start = 3, duration = 0.1f, attack = 0f, release = 0f }],
            sequences = [new SoundSequence { start = 1, step = 0.5f, notes = ["A4", "-", "A4@0.5"], instrument = new SoundPart { wave = Waveform.Square, attack = 0f, release = 0f } }],
        };

        var samples = SoundSynth.Render(recipe, 8000);

        // Four beats at 120 a minute are two seconds; a step of half a beat is a quarter of a second.
        Assert.Equal(16000, samples.Length);
        Assert.All(samples.Take(4000), s => Assert.Equal(0f, s));
        Assert.Equal(1f, Peak(samples, 0.5f, 0.75f), 2);
        Assert.Equal(0f, Peak(samples, 0.75f, 1f));
        Assert.Equal(0.5f, Peak(samples, 1f, 1.25f), 2);
        Assert.Equal(1f, Peak(samples, 1.5f, 1.6f), 2);
        Assert.Equal(0f, Peak(samples, 1.6f, 2f));
    }

    [Fact]
    public void ATransposedLineSoundsItsIntervalHigher()
    {
        // Transposition is in semitones: 12 double the 220 Hz of A3, and 7 give about 329.6 Hz.
        // Over half a second one crossing counts for 2 Hz, within the tolerance of 4.
        SoundRecipe Line(float transpose) => new()
        {
            sequences = [new SoundSequence { step = 0.5f, transpose = transpose, notes = ["A3"], instrument = new SoundPart { attack = 0f, release = 0f } }],
        };

        Assert.Equal(220, Frequency(SoundSynth.Render(Line(0f), 44100), 0f, 0.5f), 4.0);
        Assert.Equal(440, Frequency(SoundSynth.Render(Line(12f), 44100), 0f, 0.5f), 4.0);
        Assert.Equal(220 * Math.Pow(2, 7 / 12.0), Frequency(SoundSynth.Render(Line(7f), 44100), 0f, 0.5f), 4.0);
    }

    [Fact]
    public void TheReverbRingsOnAfterTheLastSoundAndALoopHearsItsEndAtItsStart()
    {
        // A loop must state its duration, while 0 lets the other sound end by itself. The loop's
        // noise stops at 0.9 s, so its reverb runs past the end at 1 s.
        SoundRecipe Room(bool loop) => new()
        {
            loop = loop,
            duration = loop ? 1f : 0f,
            reverb = 0.5f,
            reverbDecay = 0.8f,
            parts = [new SoundPart { wave = Waveform.Noise, start = loop ? 0.8f : 0f, duration = 0.1f }],
        };

        var tail = SoundSynth.Render(Room(false), 8000);
        var loop = SoundSynth.Render(Room(true), 8000);

        // Without a duration the sound lasts its parts and the room's decay.
        Assert.Equal((int)(0.9f * 8000), tail.Length);
        // The noise stops at 0.1 s, so whatever is heard between 0.2 and 0.4 s comes from the
        // reverb.
        Assert.True(Peak(tail, 0.2f, 0.4f) > 0.01f, "no echo after the sound");
        // The echo of the end of a loop is heard at its start, not cut off.
        Assert.True(Peak(loop, 0f, 0.3f) > 0.01f, "the loop's start has no echo of its end");
    }

    /// <summary>
    /// The largest absolute sample between two times. A range with no samples gives 0, because
    /// DefaultIfEmpty supplies one and Max would otherwise throw.
    /// </summary>
    private static float Peak(float[] samples, float from, float to, int rate = 8000) =>
        samples.Skip((int)(from * rate)).Take((int)((to - from) * rate)).DefaultIfEmpty().Max(MathF.Abs);

    // How strongly a frequency sounds between two times: one bin of a discrete Fourier transform.
    private static double Strength(float[] samples, float from, float to, double frequency)
    {
        var begin = (int)(from * 44100);
        // The end is not limited to the length of the samples, so the range asked for must lie
        // inside the sound.
        var end = (int)(to * 44100);
        double re = 0, im = 0;
        for (var i = begin; i < end; i++)
        {
            // Adding the squares of the cosine and sine sums makes the result independent of
            // phase. It is not divided by the number of samples, so only ranges of equal length
            // compare.
            var angle = 2 * Math.PI * frequency * i / 44100;
            re += samples[i] * Math.Cos(angle);
            im += samples[i] * Math.Sin(angle);
        }
        return re * re + im * im;
    }

    // Hz from upward zero crossings between two times.
    private static double Frequency(float[] samples, float from, float to)
    {
        var begin = (int)(from * 44100);
        // Rounding can leave a render a sample short of the time asked for, so the end is limited
        // to the array. The count is still divided by the full time.
        var end = Math.Min(samples.Length, (int)(to * 44100));
        var crossings = 0;
        for (var i = begin + 1; i < end; i++)
        {
            // A wave that crosses zero upwards once per cycle counts once per cycle. The earlier
            // sample must be below zero, so a silent stretch adds nothing.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                crossings++;
            }
        }
        return crossings / (double)(to - from);
    }

    /// <summary>
    /// The average change from one sample to the next. It grows with loudness as well as with high
    /// frequencies, so it suits comparing two renders of the same source.
    /// </summary>
    private static float Roughness(float[] samples)
    {
        var sum = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            sum += MathF.Abs(samples[i] - samples[i - 1]);
        }
        return sum / samples.Length;
    }

    /// <summary>
    /// The root mean square, a measure of loudness; a tenth of it is 20 dB quieter.
    /// </summary>
    private static float Rms(float[] samples) => MathF.Sqrt(samples.Sum(s => s * s) / samples.Length);
}
