using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// Reads a compact sound in chunks, from its file or its memory: what plays a long piece holds a chunk of
/// it, not the piece. A looping read goes on from the first sample past the last. The file's samples are
/// little-endian, as every machine the game ships for is.
/// </summary>
public sealed class SoundStream : IDisposable
{
    private readonly FileStream? _file;
    private readonly long _offset;
    private readonly short[]? _samples;
    private readonly int _count;
    private int _position;

    internal SoundStream(FileStream file, long offset, int count)
    {
        _file = file;
        _offset = offset;
        _count = count;
        file.Position = offset;
    }

    internal SoundStream(short[] samples)
    {
        _samples = samples;
        _count = samples.Length;
    }

    /// <summary>
    /// Fills <paramref name="into"/> from where the last read stopped; a loop wraps to the start, otherwise
    /// the read stops at the end. The number of samples given (fewer only at the end of a sound that does not loop).
    /// </summary>
    public int Read(Span<short> into, bool loop)
    {
        var given = 0;
        while (given < into.Length && _count > 0)
        {
            if (_position == _count)
            {
                if (!loop)
                {
                    break;
                }
                Seek(0);
            }
            var take = Math.Min(into.Length - given, _count - _position);
            var part = into.Slice(given, take);
            if (_samples is not null)
            {
                _samples.AsSpan(_position, take).CopyTo(part);
            }
            else
            {
                _file!.ReadExactly(MemoryMarshal.AsBytes(part));
            }
            _position += take;
            given += take;
        }
        return given;
    }

    private void Seek(int sample)
    {
        _position = sample;
        if (_file is not null)
        {
            _file.Position = _offset + (long)sample * sizeof(short);
        }
    }

    public void Dispose() => _file?.Dispose();
}
