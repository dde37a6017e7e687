using System.Text;

namespace Platform.Tests.Audio;

/// <summary>Writes small WAV files for the reader's tests, correct or broken on purpose.</summary>
public static class WavBytes
{
    public static byte[] Pcm16(int sampleRate, int channels, params short[] interleaved)
    {
        var data = new byte[interleaved.Length * 2];
        Buffer.BlockCopy(interleaved, 0, data, 0, data.Length);
        return Wav(1, channels, sampleRate, 16, data);
    }

    public static byte[] Float32(int sampleRate, int channels, params float[] interleaved)
    {
        var data = new byte[interleaved.Length * 4];
        Buffer.BlockCopy(interleaved, 0, data, 0, data.Length);
        return Wav(3, channels, sampleRate, 32, data);
    }

    /// <summary>A whole file; <paramref name="extraChunk"/> goes between "fmt " and "data", as some editors write.</summary>
    public static byte[] Wav(ushort tag, int channels, int sampleRate, int bits, byte[] data, bool extraChunk = false)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(tag);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extraChunk)
        {
            // An odd size: the reader must skip its pad byte too.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = stream.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }
}
