using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Audio;

/// <summary>
/// Synthesized sounds kept between runs in their compact form (<see cref="CompactSound"/>), so each recipe
/// is rendered once on a machine, when it is first needed, and read from the file after that. A file is
/// named by a hash of what its samples come from: the recipe, the rate, the loudness it is brought to and
/// <see cref="SynthVersion"/>, nothing of the build. Written whole or not at all; a file that does not match
/// its header (the mark, the rate, the count, a SHA-256 of its samples) is rendered and written again.
/// Without a folder, or one that cannot be written, the compact form stays in memory. Safe to use from
/// several threads at once.
/// </summary>
public sealed class SoundCache
{
    /// <summary>Raised whenever the synthesizer makes the same recipe into other samples, so every kept sound is made again.</summary>
    public const int SynthVersion = 1;

    private const uint Magic = 0x31444E53; // "SND1"
    private const int HeaderBytes = 12 + SHA256.HashSizeInBytes;
    private static readonly JsonSerializerOptions RecipeJson = new() { IncludeFields = true };

    private readonly string? _folder;
    private readonly DevLog _log;
    private int _warned;
    private int _rendered;

    /// <summary>No folder: nothing is kept on disk.</summary>
    public SoundCache(string? folder, DevLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>Recipes rendered so far (the others were read from their files).</summary>
    public int Rendered => _rendered;

    /// <summary>The name of a recipe clip's file.</summary>
    public static string KeyOf(AudioClip clip)
    {
        var recipe = JsonSerializer.SerializeToUtf8Bytes(clip.recipe, RecipeJson);
        var key = new byte[recipe.Length + 12];
        recipe.CopyTo(key, 0);
        BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(recipe.Length), SynthVersion);
        BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(recipe.Length + 4), clip.sampleRate);
        BinaryPrimitives.WriteSingleLittleEndian(key.AsSpan(recipe.Length + 8), clip.loudness);
        return Convert.ToHexStringLower(SHA256.HashData(key));
    }

    /// <summary>
    /// A recipe clip's compact form: its file when there is a good one, else rendered now (on the calling
    /// thread: a worker's) and kept. Any other clip is made compact in memory from its samples.
    /// </summary>
    public CompactSound Prepare(AudioClip clip)
    {
        if (clip.recipe is null)
        {
            return CompactSound.InMemory(Render(clip), clip.sampleRate);
        }
        var path = _folder is null ? null : Path.Combine(_folder, KeyOf(clip) + ".sound");
        if (path is not null && TryOpen(path, clip.sampleRate, (int)Math.Round(clip.length * clip.sampleRate)) is { } kept)
        {
            return kept;
        }
        Interlocked.Increment(ref _rendered);
        var samples = Render(clip);
        return path is not null && Write(path, samples, clip.sampleRate)
            ? CompactSound.InFile(path, HeaderBytes, clip.sampleRate, samples.Length)
            : CompactSound.InMemory(samples, clip.sampleRate);
    }

    private short[] Render(AudioClip clip)
    {
        var floats = clip.Samples() ?? [];
        // The compact form is what is kept; the floats are made again only if someone asks for them.
        clip.ReleaseSynthesizedSamples();
        var samples = new short[floats.Length];
        for (var i = 0; i < floats.Length; i++)
        {
            samples[i] = CompactSound.Quantize(floats[i]);
        }
        return samples;
    }

    private CompactSound? TryOpen(string path, int rate, int count)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) != 0 ||
                info.Length != HeaderBytes + (long)count * sizeof(short))
            {
                return null;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != rate ||
                BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != count)
            {
                return null;
            }
            Span<byte> checksum = stackalloc byte[SHA256.HashSizeInBytes];
            SHA256.HashData(file, checksum);
            return checksum.SequenceEqual(header[12..]) ? CompactSound.InFile(path, HeaderBytes, rate, count) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private bool Write(string path, short[] samples, int rate)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder!);
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], rate);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], samples.Length);
                SHA256.HashData(bytes, header[12..]);
                file.Write(header);
                file.Write(bytes);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
                // A leftover; nothing reads it.
            }
            if (Interlocked.Exchange(ref _warned, 1) == 0)
            {
                _log.Post(LogLevel.Warning, $"Sounds cannot be kept in {_folder}: {e.Message}");
            }
            return false;
        }
    }
}
