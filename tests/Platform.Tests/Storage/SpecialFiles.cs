using System.Runtime.InteropServices;

namespace Platform.Tests.Storage;

/// <summary>Paths that name something other than a regular file of a sane size, as a player's disk may hold them.</summary>
public static partial class SpecialFiles
{
    /// <summary>Makes <paramref name="path"/> what the case names: "/dev/zero" (a link to it), "named pipe", "huge file" or "folder".</summary>
    public static void Make(string what, string path, long hugeBytes)
    {
        switch (what)
        {
            case "/dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "named pipe":
                Assert.Equal(0, MakeFifo(path, 0x1A4));
                break;
            case "huge file":
                // Sparse: the size is there, the disk space is not used.
                using (var stream = File.Create(path))
                {
                    stream.SetLength(hugeBytes + 1);
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);
}
