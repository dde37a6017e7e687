using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Storage;

namespace Desktop.Drawing;

/// <summary>
/// Baked drawings kept on disk between runs, so a start with a warm cache draws its first frame without
/// baking. A file is named by a hash of everything its picture comes from: the drawing's shapes, the
/// density it was baked at, and <see cref="RendererVersion"/>; a drawing that changes gets a new name,
/// and what no longer matches is never read. Nothing of the build is in the name, so a new build of
/// the same renderer starts warm. Files are written on a worker thread, whole or not at
/// all, and a file that cannot be read is taken for one not there. The folder is kept under <see cref="MaxBytes"/> by removing the oldest files when the game starts.
/// </summary>
public sealed class BakeStore : IDisposable
{
    public const long MaxBytes = 512L * 1024 * 1024;

    /// <summary>
    /// The most a cold bake keeps of pixels copied for writes not done yet: past it, a write waits for the
    /// oldest, so a scene baked from nothing costs its pages and this, not a copy of every picture besides.
    /// </summary>
    public const long DefaultWriteBudget = 16L * 1024 * 1024;

    /// <summary>Raised whenever the painters draw the same shapes differently, so every kept bake is drawn again.</summary>
    public const int RendererVersion = 1;

    // The header: the mark, the width, the height and a hash of the packed pixels after it, which tells a
    // file damaged on the disk from a good one.
    private const uint Magic = 0x324B4241; // "ABK2"
    private const int ChecksumBytes = SHA256.HashSizeInBytes;
    private const int HeaderBytes = 12 + ChecksumBytes;
    private static readonly TimeSpan WritePatience = TimeSpan.FromSeconds(5);

    private readonly string? _folder;
    private readonly DevLog _log;
    private readonly List<Task> _writes = [];
    private readonly Dictionary<Art, byte[]> _drawingHashes = [];
    private readonly long _writeBudget;
    private long _unwritten;
    private long _mostUnwritten;
    private bool _warned;

    /// <summary>No folder: nothing is kept.</summary>
    public BakeStore(string? folder, DevLog log, long writeBudget = DefaultWriteBudget)
    {
        _folder = folder;
        _log = log;
        _writeBudget = writeBudget;
        if (folder is not null)
        {
            _writes.Add(Task.Run(Trim));
        }
    }

    public string? Folder => _folder;

    /// <summary>Files read so far, and bakes that had none.</summary>
    public int Hits { get; private set; }
    public int Misses { get; private set; }

    /// <summary>The name of a drawing's bake at a density.</summary>
    public string KeyOf(Art art, float pixelsPerUnit)
    {
        if (!_drawingHashes.TryGetValue(art, out var drawing))
        {
            drawing = HashOf(art);
            _drawingHashes[art] = drawing;
        }
        Span<byte> key = stackalloc byte[drawing.Length + 8];
        drawing.CopyTo(key);
        BinaryPrimitives.WriteInt32LittleEndian(key[drawing.Length..], RendererVersion);
        BinaryPrimitives.WriteSingleLittleEndian(key[(drawing.Length + 4)..], pixelsPerUnit);
        return Convert.ToHexStringLower(SHA256.HashData(key));
    }

    /// <summary>Fills <paramref name="into"/> with the kept pixels of this size; false when there are none.</summary>
    public bool TryRead(string key, int width, int height, Span<byte> into)
    {
        if (_folder is null)
        {
            return false;
        }
        var path = PathOf(key);
        try
        {
            // Not a regular file of the size a bake can have (a named pipe, a link to a device): never opened.
            var found = BoundedFile.TryRead(path, LargestFile(width, height), out var bytes, out _);
            if (found == BoundedFileResult.Read && IsWhole(bytes, width, height) &&
                RunLength.TryUnpack(bytes.AsSpan(HeaderBytes), into[..(width * height * 4)]))
            {
                Hits++;
                return true;
            }
            if (found != BoundedFileResult.Missing)
            {
                Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(e);
        }
        Misses++;
        return false;
    }

    /// <summary>The most bytes of pixels held at once for writes under way.</summary>
    public long MostUnwrittenBytes => Interlocked.Read(ref _mostUnwritten);

    /// <summary>
    /// Keeps a copy of the pixels; the file is written in the background, once the copies waiting for
    /// their writes fit the budget with this one.
    /// </summary>
    public void Write(string key, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (_folder is null)
        {
            return;
        }
        var bytes = (long)width * height * 4;
        _writes.RemoveAll(static t => t.IsCompleted);
        while (_writes.Count > 0 && Interlocked.Read(ref _unwritten) + bytes > _writeBudget)
        {
            WaitFor(_writes[0]);
            _writes.RemoveAt(0);
        }
        var held = Interlocked.Add(ref _unwritten, bytes);
        if (held > _mostUnwritten)
        {
            Interlocked.Exchange(ref _mostUnwritten, held);
        }
        var pixels = rgba[..(int)bytes].ToArray();
        _writes.Add(Task.Run(() =>
        {
            try
            {
                WriteFile(PathOf(key), width, height, pixels);
            }
            finally
            {
                Interlocked.Add(ref _unwritten, -bytes);
            }
        }));
    }

    private static void WaitFor(Task write)
    {
        try
        {
            write.Wait();
        }
        catch (AggregateException)
        {
            // Each write reports its own trouble.
        }
    }

    /// <summary>Gives the writes still under way a moment to finish.</summary>
    public void Dispose()
    {
        try
        {
            Task.WaitAll([.. _writes], WritePatience);
        }
        catch (AggregateException)
        {
            // Each write reports its own trouble.
        }
        _writes.Clear();
    }

    private string PathOf(string key) => Path.Combine(_folder!, key + ".bake");

    private void WriteFile(string path, int width, int height, byte[] pixels)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder!);
            var packed = RunLength.Pack(pixels);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                SHA256.HashData(packed, header[12..]);
                file.Write(header);
                file.Write(packed);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(e);
            TryDelete(temporary);
        }
    }

    /// <summary>The mark, the size asked for, and pixels that hash to what the header says.</summary>
    private static bool IsWhole(byte[] bytes, int width, int height)
    {
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic ||
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != width || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) != height)
        {
            return false;
        }
        Span<byte> checksum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(bytes.AsSpan(HeaderBytes), checksum);
        return checksum.SequenceEqual(bytes.AsSpan(12, ChecksumBytes));
    }

    // Runs never take more than twice the pixels they pack (a lone pixel between runs costs its count too).
    private static long LargestFile(int width, int height) => HeaderBytes + 2L * width * height * 4 + 8;

    /// <summary>Removes what stands at the path: a link goes, not what it names; a folder is left.</summary>
    private static void Delete(string path)
    {
        if (!Directory.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Leftovers of writes cut short, then the oldest bakes while the folder holds too much.</summary>
    private void Trim()
    {
        try
        {
            var folder = new DirectoryInfo(_folder!);
            if (!folder.Exists)
            {
                return;
            }
            var kept = new List<FileInfo>();
            foreach (var file in folder.EnumerateFiles())
            {
                if (file.Name.EndsWith(".tmp", StringComparison.Ordinal) && file.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-10))
                {
                    file.Delete();
                }
                else if (file.Name.EndsWith(".bake", StringComparison.Ordinal))
                {
                    kept.Add(file);
                }
            }
            var total = 0L;
            foreach (var file in kept)
            {
                total += file.Length;
            }
            kept.Sort(static (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            for (var i = 0; i < kept.Count && total > MaxBytes; i++)
            {
                total -= kept[i].Length;
                kept[i].Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(e);
        }
    }

    private void Warn(Exception e)
    {
        if (_warned)
        {
            return;
        }
        _warned = true;
        // Posted: writes run on workers. Nothing is lost but time: what is not kept is baked again.
        _log.Post(LogLevel.Warning, $"Baked pictures cannot be kept in {_folder}: {e.Message}");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover is removed when the game next starts.
        }
    }

    /// <summary>Every authored value of every shape, in order.</summary>
    private static byte[] HashOf(Art art)
    {
        using var bytes = new MemoryStream();
        using var writer = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true);
        foreach (var shape in art.shapes)
        {
            foreach (var field in ShapeFields)
            {
                WriteValue(writer, field.GetValue(shape));
            }
        }
        writer.Flush();
        return SHA256.HashData(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }

    private static readonly FieldInfo[] ShapeFields = typeof(ArtShape).GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static void WriteValue(BinaryWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.Write((byte)0);
                break;
            case float f:
                writer.Write(f);
                break;
            case bool b:
                writer.Write(b);
                break;
            case int i:
                writer.Write(i);
                break;
            case Enum e:
                writer.Write(Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Vector2 v:
                writer.Write(v.X);
                writer.Write(v.Y);
                break;
            case Color c:
                writer.Write(c.r);
                writer.Write(c.g);
                writer.Write(c.b);
                writer.Write(c.a);
                break;
            case string s:
                writer.Write(s);
                break;
            case IList list:
                writer.Write(list.Count);
                foreach (var item in list)
                {
                    WriteValue(writer, item);
                }
                break;
            default:
                throw new NotSupportedException($"a shape's {value.GetType().Name} cannot be hashed yet");
        }
    }
}
