using System.Runtime.InteropServices;

namespace Platform.Tests.Storage;

/// <summary>Paths that name something other than a regular file of a sane size, as a player's disk may hold them.</summary>
public static partial class SpecialFiles
{
    /// <summary>Every kind <see cref="Make"/> knows.</summary>
    public static readonly string[] Kinds = ["/dev/zero", "named pipe", "link to a named pipe", "socket", "huge file", "folder"];

    /// <summary>
    /// Makes <paramref name="path"/> what the case names: "/dev/zero" (a link to it), "named pipe", "link to a named pipe"
    /// (beside it), "socket" (nobody listening), "huge file" or "folder".
    /// </summary>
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
            case "link to a named pipe":
                Assert.Equal(0, MakeFifo(path + ".pipe", 0x1A4));
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "socket":
                // Closed at once, with nobody listening. Made under a short name (a socket's
                // address is at most 108 bytes long), then moved.
                var shortPath = Path.Combine("/tmp", Guid.NewGuid().ToString("N")[..12] + ".sock");
                using (var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
                {
                    socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(shortPath));
                    // Moved while open: closing removes the file of the name it was bound to.
                    File.Move(shortPath, path);
                }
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
