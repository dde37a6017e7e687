/*
 * Turns each log call into one line of UTF-8 JSON on the calling thread and hands it to the
 * provider, which queues it for writing. Buffer and JSON writer belong to the thread and are
 * shared by all loggers used on it, so formatting needs no lock. They are reused for the next
 * line, which is why the finished bytes are copied before they are handed over.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace GiftServer;

/// <summary>One category's logger of a <see cref="JsonLineLoggerProvider"/>: a line of the time, event, level, category, message and each named field.</summary>
public sealed class JsonLineLogger : ILogger
{
    /// <summary>
    /// A thread-static field starts as null on each thread, and an initializer would run for one
    /// thread only, so Log creates it on first use.
    /// </summary>
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _json;

    private readonly string _category;
    private readonly JsonLineLoggerProvider _provider;

    internal JsonLineLogger(string category, JsonLineLoggerProvider provider)
    {
        _category = category;
        _provider = provider;
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }
        ArrayBufferWriter<byte> buffer = _buffer ??= new ArrayBufferWriter<byte>(512);
        Utf8JsonWriter json = _json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // Both are reset before use, not after, so a line left half written by an exception is
        // dropped here too.
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("Timestamp", DateTimeOffset.UtcNow);
        json.WriteNumber("EventId", eventId.Id);
        json.WriteString("LogLevel", LevelName(logLevel));
        json.WriteString("Category", _category);
        json.WriteString("Message", formatter(state, exception));
        if (exception is not null)
        {
            json.WriteString("Exception", exception.ToString());
        }
        // Structured log calls pass their named values as such a list; any other state is told by
        // the message alone.
        if (state is IReadOnlyList<KeyValuePair<string, object?>> fields)
        {
            json.WriteStartObject("State");
            foreach (var (name, value) in fields)
            {
                if (name == "{OriginalFormat}")
                {
                    // The message says it already.
                    continue;
                }
                switch (value)
                {
                    // Numbers and flags keep their JSON type; the rest becomes culture-independent
                    // text, and null an empty string.
                    case int or long:
                        json.WriteNumber(name, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    case double number:
                        json.WriteNumber(name, number);
                        break;
                    case bool flag:
                        json.WriteBoolean(name, flag);
                        break;
                    default:
                        json.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        // The writer holds bytes back until flushed; WrittenCount would be short without this.
        json.Flush();
        // One byte more than the JSON, for the newline that ends the entry. The provider keeps
        // this array, so it must not be the shared buffer.
        byte[] line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        _provider.Enqueue(line);
    }

    /// <summary>
    /// None never arrives here, as Log returns early for it, which leaves Critical for the default.
    /// </summary>
    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "Trace",
        LogLevel.Debug => "Debug",
        LogLevel.Information => "Information",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Critical",
    };
}
