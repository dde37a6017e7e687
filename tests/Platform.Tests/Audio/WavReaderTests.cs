/*
 * Checks WavReader.Read against WAV bytes built in memory by WavBytes, so no sound files are
 * needed. Three facts pin the decoded samples, and a theory takes its rows from BrokenFiles and
 * expects an InvalidDataException with a telling message for each. The tests share no state.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class WavReaderTests
{
    [Fact]
    public void SixteenBitStereoIsMixedDownToMono()
    {
        // Each frame becomes the mean of its two samples over 32768: (16384 + 0) / 2 / 32768 =
        // 0.25, and two of -32768 give exactly -1.
        var bytes = WavBytes.Pcm16(22050, 2, 16384, 0, -32768, -32768, 32767, -32767);

        var (samples, rate) = WavReader.Read(bytes);

        Assert.Equal(22050, rate);
        Assert.Equal([0.25f, -1f, 0f], samples);
    }

    [Fact]
    public void FloatMonoIsReadAsItIsAndHeldInsideTheUnitRange()
    {
        var bytes = WavBytes.Float32(48000, 1, 0.5f, -0.25f, 1.5f, float.NaN);

        var (samples, rate) = WavReader.Read(bytes);

        Assert.Equal(48000, rate);
        Assert.Equal([0.5f, -0.25f, 1f, 0f], samples);
    }

    [Fact]
    public void ChunksBeforeTheDataAreSkippedWithTheirPadByte()
    {
        // Little-endian pairs: 0, 64 is 0x4000 = 16384, or 0.5; 0, 192 is 0xC000 = -16384, or
        // -0.5.
        var data = new byte[] { 0, 64, 0, 192 };
        var bytes = WavBytes.Wav(1, 1, 8000, 16, data, extraChunk: true);

        Assert.Equal([0.5f, -0.5f], WavReader.Read(bytes).Samples);
    }

    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        // 44 header bytes and 12 of data make 56, so ^5 leaves 7 data bytes, 30 ends inside the
        // format chunk and 36 right after it.
        var good = WavBytes.Pcm16(8000, 1, 1, 2, 3, 4, 5, 6);
        return new()
        {
            { "empty", [], "not a WAV file" },
            { "text", "hello, this is not a sound"u8.ToArray(), "not a WAV file" },
            { "cut in the data", good[..^5], "cut short" },
            { "cut in the format", good[..30], "cut short" },
            { "no data chunk", good[..36], "no \"data\" chunk" },
            { "8-bit", WavBytes.Wav(1, 1, 8000, 8, [1, 2, 3]), "8-bit PCM" },
            { "compressed", WavBytes.Wav(2, 1, 8000, 4, [1, 2, 3]), "format 2" },
            { "no channels", WavBytes.Wav(1, 0, 8000, 16, [1, 2]), "0 channels" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsAClearErrorNotACrash(string what, byte[] bytes, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }
}
