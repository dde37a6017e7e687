/*
 * Turns the bytes of a RIFF/WAVE file into one array of mono samples and its sample rate. ReadFile
 * fetches a file of bounded size and passes its bytes to Read, which walks the chunks and keeps
 * slices of the format and data bodies. Decode then checks the format before it averages each
 * frame's channels into one sample. Nothing is kept between calls, and a refusal is thrown rather
 * than returned.
 */
using System.Buffers.Binary;
using System.Text;
using Platform.Storage;

namespace Platform.Audio;

/// <summary>
/// Reads WAV files (16-bit PCM or 32-bit float, any channel count) into mono samples in [-1, 1].
/// A file that is not a WAV, is cut short or uses another encoding throws <see cref="InvalidDataException"/>.
/// </summary>
public static class WavReader
{
    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    /// <summary>The file's samples; one that is not a regular file of at most the given size is refused, not opened.</summary>
    public static (float[] Samples, int SampleRate) ReadFile(string path, long maxBytes) =>
        BoundedFile.TryRead(path, maxBytes, out var bytes, out var problem) switch
        {
            BoundedFileResult.Read => Read(bytes),
            BoundedFileResult.Missing => throw new FileNotFoundException("no such file", path),
            _ => throw new InvalidDataException(problem),
        };

    public static (float[] Samples, int SampleRate) Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || Id(bytes, 0) != "RIFF" || Id(bytes, 8) != "WAVE")
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }
        ReadOnlySpan<byte> format = default;
        ReadOnlySpan<byte> data = default;
        // An empty data chunk is accepted and gives zero samples, so finding one needs its own
        // flag; an empty span could not tell it from a missing chunk.
        var hasData = false;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = Id(bytes, at);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            var left = bytes.Length - at - 8;
            // The size is unsigned, so it is held against the bytes left before it is cast to int;
            // past this check the cast and the slice stay in range.
            if (size > left)
            {
                throw new InvalidDataException($"the WAV file is cut short: its \"{id}\" chunk should hold {size} bytes but only {left} are left");
            }
            var body = bytes.Slice(at + 8, (int)size);
            if (id == "fmt ")
            {
                format = body;
            }
            else if (id == "data")
            {
                data = body;
                hasData = true;
            }
            // Chunks are padded to an even length: a body of 5 bytes moves on by 8 + 5 + 1 = 14.
            // If the last pad byte is absent, the position lands one past the end and the loop
            // stops.
            at += 8 + (int)size + (int)(size & 1);
        }
        if (format.IsEmpty)
        {
            throw new InvalidDataException("the WAV file has no \"fmt \" chunk");
        }
        if (!hasData)
        {
            throw new InvalidDataException("the WAV file has no \"data\" chunk");
        }
        return Decode(format, data);
    }

    private static (float[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> format, ReadOnlySpan<byte> data)
    {
        if (format.Length < 16)
        {
            throw new InvalidDataException($"the WAV file's \"fmt \" chunk is too short ({format.Length} bytes)");
        }
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        // A format chunk under 26 bytes has no room for the sub-format's first two bytes, so its
        // tag stays Extensible and is refused below.
        if (tag == Extensible && format.Length >= 26)
        {
            // The real encoding is the first two bytes of the sub-format GUID.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);
        }
        if (!(tag == Pcm && bits == 16) && !(tag == Float && bits == 32))
        {
            var kind = tag switch
            {
                Pcm => $"{bits}-bit PCM",
                Float => $"{bits}-bit float",
                _ => $"format {tag}",
            };
            throw new InvalidDataException($"the WAV file is {kind}; only 16-bit PCM and 32-bit float are read");
        }
        if (channels == 0 || sampleRate == 0 || sampleRate > 384000)
        {
            throw new InvalidDataException($"the WAV file has {channels} channels at {sampleRate} Hz");
        }
        var bytesPerSample = bits / 8;
        // With at least one channel and 2 or 4 bytes a sample, this match also keeps the divisor
        // below from being zero.
        if (blockAlign != channels * bytesPerSample)
        {
            throw new InvalidDataException($"the WAV file's frames are {blockAlign} bytes, not {channels * bytesPerSample}");
        }
        // A partial frame at the end is dropped.
        var frames = data.Length / blockAlign;
        var samples = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                // Channels are interleaved: in 16-bit stereo, channel 1 of frame 3 starts at byte
                // (3 * 2 + 1) * 2 = 14.
                var at = data[((f * channels + c) * bytesPerSample)..];
                sum += tag == Pcm
                    ? BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f
                    : BinaryPrimitives.ReadSingleLittleEndian(at);
            }
            var mono = sum / channels;
            // Clamping alone would let NaN through, so an average that is not finite becomes
            // silence; one of 1.5 becomes 1.
            samples[f] = float.IsFinite(mono) ? Math.Clamp(mono, -1f, 1f) : 0f;
        }
        return (samples, (int)sampleRate);
    }

    private static string Id(ReadOnlySpan<byte> bytes, int at) => Encoding.ASCII.GetString(bytes.Slice(at, 4));
}
