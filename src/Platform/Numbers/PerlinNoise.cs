/*
 * Computes smooth noise that is the same on every run. Sample finds the grid cell around the
 * point, hashes its four corners through a table shuffled once from a fixed seed, then blends the
 * corner gradients and rescales the result.
 */
namespace Platform.Numbers;

/// <summary>Classic 2D gradient noise, smooth and repeating every 256 units, sampled in [0, 1].</summary>
public static class PerlinNoise
{
    private const int PermutationSeed = 0x5EED;

    // 256 shuffled values written twice, so corner lookups need no wrap-around.
    private static readonly byte[] Permutation = BuildPermutation();

    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            // The midpoint, which is also what a raw noise of 0 gives.
            return 0.5f;
        }
        double cellX = Math.Floor(x);
        double cellY = Math.Floor(y);
        // The mask wraps negative cells too: x = -0.25 lies in cell -1, giving xi = 255 and xf =
        // 0.75.
        int xi = (int)((long)cellX & 255);
        int yi = (int)((long)cellY & 255);
        float xf = (float)(x - cellX);
        float yf = (float)(y - cellY);
        float u = Fade(xf);
        float v = Fade(yf);

        // At most 255 + 255 = 510, so the a + 1 lookup below stays within the 512 entries.
        int a = Permutation[xi] + yi;
        int b = Permutation[xi + 1] + yi;
        float bottom = Lerp(Gradient(Permutation[a], xf, yf), Gradient(Permutation[b], xf - 1f, yf), u);
        float top = Lerp(Gradient(Permutation[a + 1], xf, yf - 1f), Gradient(Permutation[b + 1], xf - 1f, yf - 1f), u);
        float noise = Lerp(bottom, top, v);
        return Math.Clamp((noise + 1f) * 0.5f, 0f, 1f);
    }

    // The four diagonal gradients keep the raw noise within [-1, 1].
    private static float Gradient(int hash, float x, float y) =>
        ((hash & 1) == 0 ? x : -x) + ((hash & 2) == 0 ? y : -y);

    /// <summary>
    /// Maps 0 to 0, 0.5 to 0.5 and 1 to 1 with no slope at either end, so neighbouring cells join
    /// without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static byte[] BuildPermutation()
    {
        var values = new byte[256];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = (byte)i;
        }
        var random = new GameRandom(PermutationSeed);
        for (int i = values.Length - 1; i > 0; i--)
        {
            // The upper bound is exclusive, so j may equal i; swapping keeps each value in the
            // table exactly once.
            int j = random.Range(0, i + 1);
            (values[i], values[j]) = (values[j], values[i]);
        }
        var doubled = new byte[512];
        values.CopyTo(doubled, 0);
        values.CopyTo(doubled, 256);
        return doubled;
    }
}
