using System.Globalization;
using System.Text;

namespace Platform.Diagnostics;

/// <summary>
/// Appends the developer log to a file in the data folder, flushed per line so a crash keeps the last lines.
/// If the file cannot be opened or written, the sink falls silent: the log never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "game.log";

    // Past this size the old log is set aside at start-up, so the file cannot grow without end.
    private const long MaxBytesBeforeRollOver = 1024 * 1024;

    private StreamWriter? writer;

    public FileLogSink(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        writer = Open(FilePath);
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string text)
    {
        if (writer is null)
        {
            return;
        }
        try
        {
            writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            writer.Write(" [");
            writer.Write(LevelName(level));
            writer.Write("] ");
            writer.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        StreamWriter? closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
            // The last buffered bytes are lost; nothing else can be done about a failing disk here.
        }
    }

    private static StreamWriter? Open(string path)
    {
        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > MaxBytesBeforeRollOver)
            {
                File.Move(path, path + ".old", overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Info",
    };
}
