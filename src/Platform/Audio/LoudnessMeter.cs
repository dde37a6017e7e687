namespace Platform.Audio;

/// <summary>
/// Loudness as broadcast measures it, for one mono channel fed in pieces: the signal is K-weighted (a high
/// shelf for the head, a high-pass below 38 Hz), its power gathered in 400 ms blocks every 100 ms, and the
/// integrated figure is the mean of the blocks above -70 LUFS and no more than 10 LU below the mean of those.
/// A signal shorter than one block is measured whole. Also keeps the sample peak.
/// </summary>
public sealed class LoudnessMeter
{
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;
    private const double Offset = -0.691;

    private readonly int _quarter;
    private readonly List<double> _quarters = [];
    private double _sum;
    private int _filled;
    private long _count;
    private double _shortSum;

    // The two stages of the K-weighting, as biquads.
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private readonly double _c1, _c2;
    private double _x1, _x2, _y1, _y2, _z1, _z2;

    public LoudnessMeter(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        _quarter = sampleRate / 10;
        // The shelf: +4 dB above about 1.7 kHz.
        var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        var q = 0.7071752369554196;
        var vh = Math.Pow(10.0, 3.999843853973347 / 20.0);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1.0 + k / q + k * k;
        _b0 = (vh + vb * k / q + k * k) / a0;
        _b1 = 2.0 * (k * k - vh) / a0;
        _b2 = (vh - vb * k / q + k * k) / a0;
        _a1 = 2.0 * (k * k - 1.0) / a0;
        _a2 = (1.0 - k / q + k * k) / a0;
        // The high-pass; its numerator is 1, -2, 1.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        q = 0.5003270373238773;
        a0 = 1.0 + k / q + k * k;
        _c1 = 2.0 * (k * k - 1.0) / a0;
        _c2 = (1.0 - k / q + k * k) / a0;
    }

    public int SampleRate { get; }

    /// <summary>The largest sample fed in, as a magnitude (1 is full scale).</summary>
    public float Peak { get; private set; }

    /// <summary>Seconds fed in.</summary>
    public double Seconds => _count / (double)SampleRate;

    /// <summary>How many 400 ms blocks there are; block j starts at j × 100 ms.</summary>
    public int BlockCount => Math.Max(0, _quarters.Count - 3);

    public void Add(ReadOnlySpan<float> samples)
    {
        foreach (var sample in samples)
        {
            var magnitude = MathF.Abs(sample);
            if (magnitude > Peak)
            {
                Peak = magnitude;
            }
            double x = sample;
            var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            var z = HighPass(y);
            _sum += z * z;
            _shortSum += z * z;
            _count++;
            if (++_filled == _quarter)
            {
                _quarters.Add(_sum / _quarter);
                _sum = 0.0;
                _filled = 0;
            }
        }
    }

    /// <summary>How many whole 100 ms slices there are.</summary>
    public int SliceCount => _quarters.Count;

    /// <summary>The loudness of the 100 ms slice i alone, in LUFS: for following a level over time.</summary>
    public double SliceLoudness(int slice) => ToLoudness(_quarters[slice]);

    /// <summary>The mean power of block j, K-weighted.</summary>
    public double BlockPower(int block) =>
        (_quarters[block] + _quarters[block + 1] + _quarters[block + 2] + _quarters[block + 3]) / 4.0;

    /// <summary>Block j's loudness in LUFS.</summary>
    public double BlockLoudness(int block) => ToLoudness(BlockPower(block));

    /// <summary>The gated loudness of the whole signal in LUFS; minus infinity for silence.</summary>
    public double Integrated() => Integrated(null);

    /// <summary>The gated loudness of the blocks <paramref name="include"/> keeps (all, when null).</summary>
    public double Integrated(Func<int, bool>? include)
    {
        if (BlockCount == 0)
        {
            return _count == 0 ? double.NegativeInfinity : ToLoudness(_shortSum / _count);
        }
        var (sum, n) = (0.0, 0);
        for (var j = 0; j < BlockCount; j++)
        {
            if ((include is null || include(j)) && BlockLoudness(j) > AbsoluteGate)
            {
                sum += BlockPower(j);
                n++;
            }
        }
        if (n == 0)
        {
            return double.NegativeInfinity;
        }
        var gate = ToLoudness(sum / n) + RelativeGate;
        (sum, n) = (0.0, 0);
        for (var j = 0; j < BlockCount; j++)
        {
            if ((include is null || include(j)) && BlockLoudness(j) > AbsoluteGate && BlockLoudness(j) > gate)
            {
                sum += BlockPower(j);
                n++;
            }
        }
        return ToLoudness(sum / n);
    }

    /// <summary>The integrated loudness of a whole mono signal.</summary>
    public static double Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        var meter = new LoudnessMeter(sampleRate);
        meter.Add(samples);
        return meter.Integrated();
    }

    private static double ToLoudness(double power) => power > 0.0 ? Offset + 10.0 * Math.Log10(power) : double.NegativeInfinity;

    private double HighPass(double y)
    {
        // Direct form II: the state holds the filter's own past, not its input's.
        var w = y - _c1 * _z1 - _c2 * _z2;
        var z = w - 2.0 * _z1 + _z2;
        _z2 = _z1;
        _z1 = w;
        return z;
    }
}
