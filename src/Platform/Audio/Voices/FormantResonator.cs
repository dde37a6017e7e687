/*
 * Filters a signal sample by sample, its history surviving each Tune so a glide runs unbroken;
 * before the first Tune, Next gives zeros.
 */
namespace Platform.Audio.Voices;

/// <summary>A two-pole band-pass with a peak of 1, retuned as a formant glides.</summary>
internal sealed class FormantResonator(int sampleRate)
{
    private float _b0, _a1, _a2, _x1, _x2, _y1, _y2;

    public void Tune(float frequency, float bandwidth)
    {
        // At 22050 Hz this caps at 9922.5 Hz, keeping sin(w), and so alpha, positive for a stable
        // filter.
        var f = Math.Min(frequency, 0.45f * sampleRate);
        var w = 2f * MathF.PI * f / sampleRate;
        var alpha = MathF.Sin(w) * bandwidth / (2f * f);
        var a0 = 1f + alpha;
        _b0 = alpha / a0;
        _a1 = -2f * MathF.Cos(w) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Next(float x)
    {
        // _x1 has zero weight here, so constant input cancels.
        var y = _b0 * (x - _x2) - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
