using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, floats and strings, each key holding one typed value.
/// Sets change memory only; <see cref="Save"/> writes the JSON file atomically. A file that cannot be read
/// is moved aside (kept for inspection) and the store starts empty; no failure here ever reaches the game.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Far above what the game's keys take; anything larger is not a settings file.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    // JSON has no literal for these, so they are written as strings in the floats section.
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps Persian text readable in the file; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly DevLog _log;

    // Set when a bad file could not be moved aside: saving over it would destroy the player's old data.
    private bool _badFileInPlace;

    // What the store held when it was held, brought back on release; null while not held.
    private (Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings)? _held;

    // Inside SaveTogether: how deep, and whether a save was asked for meanwhile.
    private int _together;
    private bool _savedTogether;

    public SettingsStore(string filePath, DevLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// Why progress cannot be saved (the file and what stands in its way), or null while saving works:
    /// the game tells the player, who would otherwise lose every step without a word.
    /// </summary>
    public string? SaveProblem { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _floats.TryGetValue(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        DeleteKey(key);
        _ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        DeleteKey(key);
        _floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        DeleteKey(key);
        _strings[key] = value;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    public int Get(SaveKey<int> key) => GetInt(key.Name, key.Default);

    public float Get(SaveKey<float> key) => GetFloat(key.Name, key.Default);

    public string Get(SaveKey<string> key) => GetString(key.Name, key.Default);

    public void Set(SaveKey<int> key, int value) => SetInt(key.Name, value);

    public void Set(SaveKey<float> key, float value) => SetFloat(key.Name, value);

    public void Set(SaveKey<string> key, string value) => SetString(key.Name, value);

    public bool HasKey(ISaveKey key) => HasKey(key.Name);

    public void DeleteKey(ISaveKey key) => DeleteKey(key.Name);

    /// <summary>
    /// From now until <see cref="Release"/>, sets change memory only and <see cref="Save"/> writes nothing: the file
    /// stays as it is, byte for byte, whatever is set meanwhile (a replay of the story on a state of its own).
    /// </summary>
    public void Hold()
    {
        if (_held is not null)
        {
            return;
        }
        _held = (new Dictionary<string, int>(_ints), new Dictionary<string, float>(_floats), new Dictionary<string, string>(_strings));
    }

    /// <summary>Back to what the store held when it was held, and saving works again.</summary>
    public void Release()
    {
        if (_held is not { } held)
        {
            return;
        }
        _held = null;
        DeleteAll();
        foreach (var (key, value) in held.Ints)
        {
            _ints[key] = value;
        }
        foreach (var (key, value) in held.Floats)
        {
            _floats[key] = value;
        }
        foreach (var (key, value) in held.Strings)
        {
            _strings[key] = value;
        }
    }

    /// <summary>Held: saves write nothing until released.</summary>
    public bool IsHeld => _held is not null;

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    /// <summary>
    /// Runs <paramref name="changes"/> with every <see cref="Save"/> it asks for held, then saves once: what several
    /// owners change for one event (a gift's coins and the mark that it was given) reaches the file together or not at all.
    /// </summary>
    public void SaveTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        _together++;
        try
        {
            changes();
        }
        finally
        {
            _together--;
            if (_together == 0 && _savedTogether)
            {
                _savedTogether = false;
                Save();
            }
        }
    }

    /// <summary>
    /// Writes a temporary file beside the real one, forces it to disk and renames it over the old file,
    /// so a crash or power cut leaves either the old or the new settings, never a torn file.
    /// </summary>
    public void Save()
    {
        if (_together > 0)
        {
            _savedTogether = true;
            return;
        }
        if (_held is not null)
        {
            return;
        }
        if (Directory.Exists(FilePath))
        {
            CannotSave(FolderProblem);
            return;
        }
        if (_badFileInPlace && File.Exists(FilePath) && !SetAside("could not be read earlier"))
        {
            CannotSave(StuckProblem);
            return;
        }
        string tempPath = FilePath + ".tmp";
        try
        {
            byte[] bytes = Serialize();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Made new, never opened where it stands: a named pipe there would wait for a reader for ever, and
            // a link would be followed to whatever it names.
            TryDelete(tempPath);
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            _badFileInPlace = false;
            SaveProblem = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The system's message ends in a full stop of its own.
            CannotSave(FilePath + ": " + ex.Message.TrimEnd('.'));
            TryDelete(tempPath);
        }
    }

    private string FolderProblem => FilePath + " is a folder, not a file";

    private string StuckProblem => FilePath + " could not be read and cannot be moved aside, so it is left untouched";

    private void CannotSave(string problem)
    {
        _log.Error("Settings not saved: " + problem + ".");
        SaveProblem = problem;
    }

    private void Load()
    {
        switch (BoundedFile.TryRead(FilePath, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case BoundedFileResult.Missing:
                return;
            case BoundedFileResult.Folder:
                // Not a file the game wrote, so it is not moved; every save would fail.
                SaveProblem = FolderProblem;
                _log.Warning("Settings file " + FilePath + " " + problem + "; started with empty settings, and progress cannot be saved.");
                return;
            case BoundedFileResult.Refused:
                SetAside(problem);
                return;
        }
        string? parseProblem = Parse(bytes);
        if (parseProblem is not null)
        {
            DeleteAll();
            SetAside(parseProblem);
        }
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            json = json[3..];
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "does not hold a JSON object";
            }
            foreach (JsonProperty section in root.EnumerateObject())
            {
                if (section.Name is not (IntsSection or FloatsSection or StringsSection))
                {
                    return "has an unknown section \"" + section.Name + "\"";
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    return "has a section \"" + section.Name + "\" that is not an object";
                }
                foreach (JsonProperty entry in section.Value.EnumerateObject())
                {
                    if (HasKey(entry.Name))
                    {
                        return "holds the key \"" + entry.Name + "\" twice";
                    }
                    if (!Add(section.Name, entry.Name, entry.Value))
                    {
                        return "holds a value of the wrong type under \"" + entry.Name + "\" in \"" + section.Name + "\"";
                    }
                }
            }
            return null;
        }
        catch (JsonException ex)
        {
            return "is not valid JSON (" + ex.Message + ")";
        }
        catch (InvalidOperationException ex)
        {
            // A string escape that is no valid text, such as a lone surrogate.
            return "holds text that cannot be read (" + ex.Message + ")";
        }
    }

    private bool Add(string section, string key, JsonElement value)
    {
        switch (section)
        {
            case IntsSection:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
                {
                    _ints[key] = number;
                    return true;
                }
                return false;
            case FloatsSection:
                if (TryReadFloat(value, out float real))
                {
                    _floats[key] = real;
                    return true;
                }
                return false;
            default:
                if (value.ValueKind == JsonValueKind.String)
                {
                    _strings[key] = value.GetString()!;
                    return true;
                }
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out result) && float.IsFinite(result);
        }
        result = value.ValueKind != JsonValueKind.String ? 0f : value.GetString() switch
        {
            NaNText => float.NaN,
            PositiveInfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(result);
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsSection);
            foreach (string key in SortedKeys(_ints.Keys))
            {
                writer.WriteNumber(key, _ints[key]);
            }
            writer.WriteEndObject();
            writer.WriteStartObject(FloatsSection);
            foreach (string key in SortedKeys(_floats.Keys))
            {
                WriteFloat(writer, key, _floats[key]);
            }
            writer.WriteEndObject();
            writer.WriteStartObject(StringsSection);
            foreach (string key in SortedKeys(_strings.Keys))
            {
                writer.WriteString(key, _strings[key]);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // The shortest text that reads back to the same bits, so floats survive a save exactly.
    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsNaN(value))
        {
            writer.WriteString(key, NaNText);
        }
        else if (float.IsPositiveInfinity(value))
        {
            writer.WriteString(key, PositiveInfinityText);
        }
        else if (float.IsNegativeInfinity(value))
        {
            writer.WriteString(key, NegativeInfinityText);
        }
        else
        {
            writer.WriteNumber(key, value);
        }
    }

    // A stable order keeps the file easy to compare between saves.
    private static string[] SortedKeys(IEnumerable<string> keys)
    {
        string[] sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    /// <summary>Renames the bad file to the first free "name.corrupt-n" so the player's old data stays on disk.</summary>
    private bool SetAside(string problem)
    {
        int n = 1;
        while (File.Exists(FilePath + ".corrupt-" + n))
        {
            n++;
        }
        string target = FilePath + ".corrupt-" + n;
        try
        {
            File.Move(FilePath, target);
            _badFileInPlace = false;
            _log.Warning("Settings file " + FilePath + " " + problem + "; moved it to " + target + " and started with empty settings.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _badFileInPlace = true;
            SaveProblem = StuckProblem;
            _log.Warning("Settings file " + FilePath + " " + problem + " and could not be moved aside (" + ex.Message + "); started with empty settings.");
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is removed by the next save.
        }
    }
}
