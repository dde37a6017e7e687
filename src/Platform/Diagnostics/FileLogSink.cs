using System.Globalization;
using System.Text;
using Platform.Storage;

namespace Platform.Diagnostics;

/// <summary>
/// Appends the developer log to a file in the data folder, flushed per line so a crash keeps the last lines.
/// If the file cannot be opened or written, the sink falls silent: the log never stops the game. When the
/// file is removed while the game runs (with the whole data folder, say), the log opens a new one as soon
/// as the folder is there again, instead of writing on into a file nobody can see.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "game.log";

    // Past this size the old log is set aside at start-up, so the file cannot grow without end.
    private const long MaxBytesBeforeRollOver = 1024 * 1024;

    private readonly string _folder;
    private StreamWriter? _writer;

    // Set when the file could not be opened in a folder that is there: tried again only once the folder has gone and come back.
    private bool _openFailed;

    public FileLogSink(string dataFolder)
    {
        _folder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        _writer = Open(FilePath);
        _openFailed = _writer is null;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string text)
    {
        if (!File.Exists(FilePath))
        {
            Reopen();
        }
        if (_writer is null)
        {
            return;
        }
        try
        {
            _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            _writer.Write(" [");
            _writer.Write(LevelName(level));
            _writer.Write("] ");
            _writer.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        StreamWriter? closing = _writer;
        _writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
            // The last buffered bytes are lost; nothing else can be done about a failing disk here.
        }
    }

    private void Reopen()
    {
        Dispose();
        if (!Directory.Exists(_folder))
        {
            _openFailed = false;
            return;
        }
        if (_openFailed)
        {
            return;
        }
        _writer = Open(FilePath);
        _openFailed = _writer is null;
        Write(LogLevel.Info, "Log file " + FilePath + " was gone; writing to a new one.");
    }

    private static StreamWriter? Open(string path)
    {
        try
        {
            // Too long, or not a file to append to (a named pipe would wait for a reader for ever, a link to a
            // device would never fill): set aside, and a new log begun.
            if (BoundedFile.Examine(path, MaxBytesBeforeRollOver, out _) == BoundedFileResult.Refused)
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
