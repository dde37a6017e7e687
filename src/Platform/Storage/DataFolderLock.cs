namespace Platform.Storage;

/// <summary>
/// Held by a game for its whole run on its data folder, so that a second game on the same folder does not
/// save over the first one's files: the second is told the folder is in use. The lock is the operating
/// system's on an open file (flock on Linux, the sharing mode on Windows), let go when the process ends
/// however it ends; the file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    // What the runtime reports when another process holds the file: EWOULDBLOCK from flock, or Windows' sharing violation.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream? _held;

    private DataFolderLock(FileStream? held) => _held = held;

    /// <summary>
    /// The lock on the folder, or null when another game holds it (<paramref name="problem"/> says so). A folder
    /// the lock cannot be made in (read-only, say) is not refused: nothing can be saved there to collide.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            // Not a file to open (a named pipe would wait for ever): made again.
            if (BoundedFile.Examine(path, 4096, out _) is BoundedFileResult.Refused)
            {
                File.Delete(path);
            }
            var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held.SetLength(0);
            held.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            held.Flush();
            return new DataFolderLock(held);
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            problem = $"The data folder {folder} is in use by another game; close that one first, or start this one with another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _held?.Dispose();
}
