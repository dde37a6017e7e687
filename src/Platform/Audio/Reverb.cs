namespace Platform.Audio;

/// <summary>
/// A small room for a mixed sound: eight feedback echoes of different lengths, their highs damped as
/// walls do, blurred by four all-pass filters into a smooth tail.
/// </summary>
internal static class Reverb
{
    // Samples at 44.1 kHz, far enough from common multiples that the echoes do not gather into a pitch.
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassDelays = [556, 441, 341, 225];
    private const float Damping = 0.3f;
    private const float AllPassGain = 0.5f;

    // Brings the echoes' sum to about the loudness of what went in, even for a held tone that one of them rings with.
    private const float CombMix = 0.04f;

    /// <summary>
    /// Adds the room's echo to the samples. A loop is gone through twice, the first time only to fill
    /// the room, so the echo of its end sounds at its start and the seam stays hidden.
    /// </summary>
    public static void Apply(float[] mix, int sampleRate, float wet, float decaySeconds, bool loop)
    {
        var scale = sampleRate / 44100f;
        var combs = new float[CombDelays.Length][];
        var feedback = new float[CombDelays.Length];
        var damped = new float[CombDelays.Length];
        var combAt = new int[CombDelays.Length];
        for (var c = 0; c < combs.Length; c++)
        {
            combs[c] = new float[Math.Max(1, (int)(CombDelays[c] * scale))];
            // Each trip round the echo loses what takes the whole tail to a thousandth in decaySeconds.
            feedback[c] = MathF.Pow(10f, -3f * combs[c].Length / (decaySeconds * sampleRate));
        }
        var allPasses = new float[AllPassDelays.Length][];
        var allPassAt = new int[AllPassDelays.Length];
        for (var a = 0; a < allPasses.Length; a++)
        {
            allPasses[a] = new float[Math.Max(1, (int)(AllPassDelays[a] * scale))];
        }
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < mix.Length; i++)
            {
                var dry = mix[i];
                var echo = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var delayed = line[combAt[c]];
                    damped[c] = delayed + Damping * (damped[c] - delayed);
                    line[combAt[c]] = dry + damped[c] * feedback[c];
                    combAt[c] = combAt[c] + 1 == line.Length ? 0 : combAt[c] + 1;
                    echo += delayed;
                }
                echo *= CombMix;
                for (var a = 0; a < allPasses.Length; a++)
                {
                    var line = allPasses[a];
                    var delayed = line[allPassAt[a]];
                    line[allPassAt[a]] = echo + delayed * AllPassGain;
                    echo = delayed - echo;
                    allPassAt[a] = allPassAt[a] + 1 == line.Length ? 0 : allPassAt[a] + 1;
                }
                if (pass == 1)
                {
                    mix[i] = dry + wet * echo;
                }
            }
        }
    }
}
