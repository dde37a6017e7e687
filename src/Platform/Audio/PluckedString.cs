using Platform.Numbers;

namespace Platform.Audio;

/// <summary>
/// A plucked string: a burst of noise circling a delay line one period long, softened a little on every
/// pass, so it rings at the period's pitch and its overtones fade first, as a real string's do.
/// </summary>
internal sealed class PluckedString
{
    // Seconds a note takes to fade to a thousandth by itself; the part's envelope shapes it further.
    private const float RingSeconds = 5f;

    private readonly float[] _line;
    private readonly int _sampleRate;
    private int _write;
    private float _period = -1f;
    private float _loss;

    public PluckedString(float lowestFrequency, int sampleRate, GameRandom random)
    {
        _sampleRate = sampleRate;
        _line = new float[(int)MathF.Ceiling(sampleRate / lowestFrequency) + 3];
        var mean = 0f;
        for (var i = 0; i < _line.Length; i++)
        {
            _line[i] = 2f * random.Value - 1f;
            mean += _line[i];
        }
        // Without its average the burst has no lasting offset to thump with.
        mean /= _line.Length;
        for (var i = 0; i < _line.Length; i++)
        {
            _line[i] -= mean;
        }
    }

    /// <summary>The next sample, for a period in samples (which may change from sample to sample in a glide).</summary>
    public float Next(float period)
    {
        // Averaging two neighbours delays by half a sample more: the loop is a period long in all.
        var delay = period - 0.5f;
        if (period != _period)
        {
            _period = period;
            _loss = MathF.Pow(10f, -3f * period / (RingSeconds * _sampleRate));
        }
        var y = _loss * 0.5f * (Read(delay) + Read(delay + 1f));
        _line[_write] = y;
        _write = _write + 1 == _line.Length ? 0 : _write + 1;
        return y;
    }

    // The line's value this many samples ago, between two stored samples.
    private float Read(float delay)
    {
        var position = _write - delay;
        if (position < 0f)
        {
            position += _line.Length;
        }
        var older = (int)position;
        var fraction = position - older;
        var newer = older + 1 == _line.Length ? 0 : older + 1;
        return _line[older] + fraction * (_line[newer] - _line[older]);
    }
}
