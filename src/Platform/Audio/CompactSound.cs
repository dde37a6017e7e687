namespace Platform.Audio;

/// <summary>
/// A clip's samples in their compact form: 16-bit mono, in a file of the sound cache (read in chunks as it
/// plays, never whole) or, where nothing can be kept on disk, in memory.
/// </summary>
public sealed class CompactSound
{
    private readonly string? _path;
    private readonly long _offset;
    private readonly short[]? _samples;

    private CompactSound(int sampleRate, int sampleCount, string? path, long offset, short[]? samples)
    {
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _path = path;
        _offset = offset;
        _samples = samples;
    }

    public int SampleRate { get; }
    public int SampleCount { get; }

    /// <summary>What it keeps in memory: nothing for a file.</summary>
    public long ResidentBytes => _samples is null ? 0 : _samples.Length * sizeof(short);

    public static CompactSound InFile(string path, long offset, int sampleRate, int sampleCount) => new(sampleRate, sampleCount, path, offset, null);

    public static CompactSound InMemory(short[] samples, int sampleRate) => new(sampleRate, samples.Length, null, 0, samples);

    /// <summary>A reader from the first sample; each reader has its own place (and its own handle on the file).</summary>
    public SoundStream Open() => _samples is not null
        ? new SoundStream(_samples)
        : new SoundStream(new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan), _offset, SampleCount);

    /// <summary>Every sample at once, for a short sound the card keeps whole.</summary>
    public short[] ReadAll()
    {
        if (_samples is not null)
        {
            return _samples;
        }
        var all = new short[SampleCount];
        using var reader = Open();
        reader.Read(all, loop: false);
        return all;
    }

    /// <summary>A sample in [-1, 1] as 16 bits, rounded.</summary>
    public static short Quantize(float sample) => (short)Math.Clamp(MathF.Round(sample * short.MaxValue), -short.MaxValue, short.MaxValue);
}
