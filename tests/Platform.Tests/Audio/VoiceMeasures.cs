/*
 * Measures rendered speech for the voice tests by cutting the samples into short frames and
 * judging each by its mean power. One method joins quiet frames into pauses; the other finds the
 * best repeating lag in each loud frame and takes the median pitch. Both are pure functions over
 * mono samples and ignore an incomplete frame at the end.
 */
namespace Platform.Tests.Audio;

/// <summary>What a listener hears in a voice, measured: its pauses and its pitch.</summary>
public static class VoiceMeasures
{
    /// <summary>Stretches of at least <paramref name="shortest"/> seconds quieter than -50 dBFS, inside the sound.</summary>
    public static List<(float Start, float Seconds)> Silences(float[] samples, int rate, float shortest)
    {
        // Windows of 10 ms, 220 samples at 22050 Hz, so gap edges are only accurate to about that.
        var window = rate / 100;
        var gaps = new List<(float, float)>();
        // The start sample of the current quiet stretch, or -1 while the sound is loud.
        var quietFrom = -1;
        var heard = false;
        for (var w = 0; w + window <= samples.Length; w += window)
        {
            var power = 0.0;
            for (var i = w; i < w + window; i++)
            {
                power += samples[i] * samples[i];
            }
            var quiet = 10 * Math.Log10(power / window + 1e-20) < -50;
            if (quiet && quietFrom < 0)
            {
                quietFrom = w;
            }
            else if (!quiet)
            {
                // A gap is recorded only when sound returns. Silence before the first loud window
                // is dropped because nothing was heard yet, and trailing silence never reaches
                // this point.
                if (heard && quietFrom >= 0 && (w - quietFrom) / (float)rate >= shortest)
                {
                    gaps.Add((quietFrom / (float)rate, (w - quietFrom) / (float)rate));
                }
                heard = true;
                quietFrom = -1;
            }
        }
        return gaps;
    }

    /// <summary>The median pitch of the loud 40 ms frames, by autocorrelation between 60 and 500 Hz.</summary>
    public static float Pitch(float[] samples, int rate)
    {
        var frame = rate * 40 / 1000;
        var pitches = new List<float>();
        // Two frames must fit, because the comparison reads up to one lag past the frame. At 22050
        // Hz the longest lag is 367 samples, well inside the 882-sample frame.
        for (var start = 0; start + 2 * frame < samples.Length; start += frame)
        {
            var energy = 0.0;
            for (var i = start; i < start + frame; i++)
            {
                energy += samples[i] * samples[i];
            }
            // Frames below -30 dB are skipped, since pauses and fades would add meaningless
            // pitches to the median.
            if (10 * Math.Log10(energy / frame + 1e-20) < -30)
            {
                continue;
            }
            var (best, bestLag) = (double.MinValue, 0);
            // Short lags are high pitches: at 22050 Hz the search runs from 44 samples (about 500
            // Hz) to 367 (about 60 Hz).
            for (var lag = rate / 500; lag <= rate / 60; lag++)
            {
                var sum = 0.0;
                for (var i = start; i < start + frame; i++)
                {
                    sum += samples[i] * samples[i + lag];
                }
                // The strict comparison keeps the shorter lag, and so the higher pitch, when two
                // sums are equal.
                if (sum > best)
                {
                    (best, bestLag) = (sum, lag);
                }
            }
            pitches.Add(rate / (float)bestLag);
        }
        pitches.Sort();
        // The median keeps a few frames caught an octave off from moving the result. At least one
        // loud frame is required, because an empty list makes the index throw.
        return pitches[pitches.Count / 2];
    }
}
