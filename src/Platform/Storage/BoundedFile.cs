using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// Reads a file that comes from outside the game (the settings, a font, the content, a bake) only when it is a regular file
/// of at most a given size. A path may name a folder, a device such as /dev/zero, a named pipe whose
/// open would wait for a writer for ever, or a file of gigabytes: none of those is opened.
/// </summary>
public static partial class BoundedFile
{
    // statx(2): the file type and size, from a buffer whose layout is the same on every architecture.
    private const int CurrentFolder = -100;
    private const uint TypeAndSize = 0x1 | 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;
    private const int NotPermitted = 1;
    private const int NotImplemented = 38;

    private static bool _statxMissing;

    /// <summary>
    /// The file's bytes when it is a regular file of at most <paramref name="maxBytes"/>; otherwise what it is,
    /// with <paramref name="problem"/> saying why it was not read ("is a folder", "is larger than 4 MB", ...).
    /// </summary>
    public static BoundedFileResult TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        var kind = Probe(path, maxBytes, out problem);
        if (kind != BoundedFileResult.Read)
        {
            return kind;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // One byte past the limit tells a file that grew since it was looked at.
            var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }
            if (total > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return BoundedFileResult.Refused;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return BoundedFileResult.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return BoundedFileResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return BoundedFileResult.Refused;
        }
    }

    /// <summary>
    /// What stands at the path, looked at without opening it: a file the game may open (<see cref="BoundedFileResult.Read"/>,
    /// a regular file within the size), nothing, a folder, or something else, with <paramref name="problem"/> saying what.
    /// </summary>
    public static BoundedFileResult Examine(string path, long maxBytes, out string problem) => Probe(path, maxBytes, out problem);

    private static BoundedFileResult Probe(string path, long maxBytes, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsLinux() && !_statxMissing && TryStatx(path, out var type, out var size, out var error))
        {
            return error switch
            {
                0 when type == RegularType => size <= maxBytes ? BoundedFileResult.Read : Refuse(TooLarge(maxBytes), out problem),
                0 when type == FolderType => Folder(out problem),
                0 => Refuse("is not a regular file (a device, a named pipe or a socket)", out problem),
                NoSuchEntry or NotAFolder => BoundedFileResult.Missing,
                _ => Refuse("cannot be looked at (" + Marshal.GetPInvokeErrorMessage(error) + ")", out problem),
            };
        }
        // Elsewhere the attributes tell folders and devices; the read itself stops at the limit.
        var info = new FileInfo(path);
        if (Directory.Exists(path))
        {
            return Folder(out problem);
        }
        if (!info.Exists)
        {
            return BoundedFileResult.Missing;
        }
        if ((info.Attributes & FileAttributes.Device) != 0)
        {
            return Refuse("is not a regular file (a device)", out problem);
        }
        return info.Length <= maxBytes ? BoundedFileResult.Read : Refuse(TooLarge(maxBytes), out problem);
    }

    /// <summary>False when this system's C library or kernel has no statx; the attributes are used then.</summary>
    private static bool TryStatx(string path, out int type, out long size, out int error)
    {
        var buffer = new byte[256];
        type = 0;
        size = 0;
        error = 0;
        try
        {
            if (Statx(CurrentFolder, path, 0, TypeAndSize, buffer) != 0)
            {
                error = Marshal.GetLastPInvokeError();
                // Kernels before 4.11, and some container sandboxes, refuse the call itself.
                if (error is NotImplemented or NotPermitted)
                {
                    _statxMissing = true;
                    return false;
                }
                return true;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return false;
        }
        type = MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset)) & TypeMask;
        size = (long)MemoryMarshal.Read<ulong>(buffer.AsSpan(SizeOffset));
        return true;
    }

    private static BoundedFileResult Folder(out string problem)
    {
        problem = "is a folder, not a file";
        return BoundedFileResult.Folder;
    }

    private static BoundedFileResult Refuse(string reason, out string problem)
    {
        problem = reason;
        return BoundedFileResult.Refused;
    }

    private static string TooLarge(long maxBytes) => $"is larger than {maxBytes / (1024 * 1024)} MB";

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);
}
