using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Writes mono 32-bit float samples as a WAV file, in pieces: what is written is kept as it is (over full
/// scale too), and the sizes in the header are filled in when the writer is disposed.
/// </summary>
public sealed class WavWriter : IDisposable
{
    // RIFF, a float format chunk (with its empty extension), the fact chunk float files carry, the data chunk.
    private const int HeaderBytes = 58;
    private const int FactAt = 46;
    private const int DataSizeAt = 54;

    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[4096];
    private long _samples;
    private bool _disposed;

    public WavWriter(Stream stream, int sampleRate)
    {
        _stream = stream;
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 18);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 3);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 32);
        "fact"u8.CopyTo(header[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[42..], 4);
        "data"u8.CopyTo(header[50..]);
        _stream.Write(header);
    }

    public void Append(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            var count = Math.Min(samples.Length, _buffer.Length / 4);
            for (var i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(i * 4), samples[i]);
            }
            _stream.Write(_buffer, 0, count * 4);
            _samples += count;
            samples = samples[count..];
        }
    }

    /// <summary>Fills in the header's sizes and closes the stream.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        var data = (int)Math.Min(int.MaxValue - HeaderBytes, _samples * 4);
        Span<byte> size = stackalloc byte[4];
        _stream.Position = 4;
        BinaryPrimitives.WriteInt32LittleEndian(size, data + HeaderBytes - 8);
        _stream.Write(size);
        _stream.Position = FactAt;
        BinaryPrimitives.WriteInt32LittleEndian(size, data / 4);
        _stream.Write(size);
        _stream.Position = DataSizeAt;
        BinaryPrimitives.WriteInt32LittleEndian(size, data);
        _stream.Write(size);
        _stream.Dispose();
    }
}
