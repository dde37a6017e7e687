/*
 * Reads a folder of JSON files and fills a host's content library and scene list from them. Run
 * parses the files side by side, then declares scenes, templates and records in path order, which
 * puts their ids in place and queues their JSON. Only then are record fields read, then the trees,
 * and last come the validators and the sounds, which so see filled records. Problems go to one
 * shared error list that either throws at the first or collects them, so each step must also be
 * able to carry on after reporting.
 */
using System.Text;
using System.Text.Json;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;

namespace Platform.Content;

/// <summary>
/// One load of the content folder into a host. Records are created and registered by id first and
/// filled afterwards, so they may point at each other in any order; templates and scenes are declared
/// before any field is read, so records and components may name them.
/// </summary>
internal sealed class ContentLoadPass
{
    /// <summary>Far above the largest file the content holds; anything larger is not one of its files.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Without these options the parser refuses comments and trailing commas, and a file holding
    /// either would be reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Throws on a malformed byte, which TryDecode relies on to find where it is; Encoding.UTF8
    /// would put a replacement character there instead.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly string _folder;
    private readonly ContentTypeIndex _types;
    private readonly GameHost _host;
    private readonly ContentErrorList _errors;
    /// <summary>
    /// Records in the order they were declared, which is also the order their problems are reported
    /// in. The JSON elements are views into the parsed documents, so they can be read only until
    /// Run disposes those.
    /// </summary>
    private readonly List<(DataAsset Asset, JsonElement Json, string Path, string File)> _records = [];
    private readonly List<(ContentTree Tree, JsonElement Json, string Path)> _trees = [];
    /// <summary>
    /// Maps kind and id, such as "record id:door", to the file that claimed it first in this pass.
    /// </summary>
    private readonly Dictionary<string, string> _declaredIn = new(StringComparer.Ordinal);

    /// <summary>
    /// A pass remembers what it declared, so each load needs a new one: a second Run would meet its
    /// own ids as duplicates.
    /// </summary>
    public ContentLoadPass(string folder, ContentTypeIndex types, GameHost host, ContentErrorList errors)
    {
        _folder = folder;
        _types = types;
        _host = host;
        _errors = errors;
    }

    /// <summary>Loads every file; gives back the scenes' and templates' trees.</summary>
    public List<ContentTree> Run()
    {
        var files = ReadFiles();
        try
        {
            // This loop only declares. It runs on one thread because it adds to the library, the
            // scene list and the queues, and its order decides which of two equal ids counts as
            // the first.
            foreach (var file in files)
            {
                var reader = new ValueReader(file.Path, _errors, _host.Content, null);
                var root = file.Document.RootElement;
                if (file.IsScene)
                {
                    DeclareScene(file.Path, root, reader);
                }
                else if (file.IsTemplate)
                {
                    DeclareTemplate(file.Path, root, reader);
                }
                else
                {
                    DeclareRecords(file.Path, root, reader);
                }
            }
            ReadRecordFields();
            foreach (var (tree, json, path) in _trees)
            {
                tree.Read(json, path);
            }
            // Validators wait until all records and trees are read, since a check of one record
            // may look at others and report at their place.
            foreach (var (asset, _, path, file) in _records)
            {
                var errorsBefore = _errors.Errors.Count;
                if (asset is IContentValidator validator)
                {
                    validator.Validate(new ContentErrorSink(_errors, file, path));
                }
                // A sound that passed its checks is measured or read now, so its length is exact.
                if (asset is AudioClip clip && _errors.Errors.Count == errorsBefore)
                {
                    PrepareSound(clip, file, path);
                }
            }
            return _trees.ConvertAll(t => t.Tree);
        }
        finally
        {
            // The queued JSON elements are used up by now, or an exception is on its way out;
            // either way the documents can be released.
            foreach (var file in files)
            {
                file.Document.Dispose();
            }
        }
    }

    /// <summary>
    /// Every record is declared by now and only looked up, so records read their fields side by side (the
    /// drawings are most of the content); their problems are told in the records' order.
    /// </summary>
    private void ReadRecordFields()
    {
        var found = new List<ContentError>[_records.Count];
        // Each index writes only its own slot and reports to its own list, because the shared list
        // is not made for several threads. The private lists never throw, so a problem in one
        // record does not stop the others from being read.
        Parallel.For(0, _records.Count, i =>
        {
            var (asset, json, path, file) = _records[i];
            var errors = new ContentErrorList(throwAtFirst: false, _errors.TextMeasure);
            // The "type" and "id" keys were already used by CreateRecord, so they are named here
            // as keys that are not fields to set.
            foreach (var field in new ValueReader(file, errors, _host.Content, null).ReadFields(json, asset.GetType(), path, "type", "id"))
            {
                field.Apply(asset, null);
            }
            found[i] = errors.Errors;
        });
        foreach (var errors in found)
        {
            foreach (var error in errors)
            {
                // When the shared list throws at the first error, that is the first one of the
                // lowest-numbered record, whichever thread finished first.
                _errors.Add(error.File, error.Where, error.Message);
            }
        }
    }

    /// <summary>
    /// Only InvalidDataException becomes an error at the clip's record; any other exception leaves
    /// Run, whose finally block still disposes the documents.
    /// </summary>
    private void PrepareSound(AudioClip clip, string file, string path)
    {
        try
        {
            clip.Prepare(_folder);
            _host.Audio.Device.Preload(clip);
        }
        catch (InvalidDataException e)
        {
            _errors.Add(file, path, e.Message);
        }
    }

    private List<ContentFile> ReadFiles()
    {
        var files = new List<ContentFile>();
        if (!Directory.Exists(_folder))
        {
            _errors.Add(_folder, "", "the content folder does not exist");
            return files;
        }
        // Sorting by ordinal path makes the load order the same on each machine. Slashes are
        // unified first, so "scenes\Street.json" becomes "scenes/Street.json", the form
        // ContentFile tests to tell scenes and templates from records.
        var paths = Directory.EnumerateFiles(_folder, "*.json", SearchOption.AllDirectories)
            .Select(p => (Full: p, Relative: Path.GetRelativePath(_folder, p).Replace('\\', '/')))
            .OrderBy(p => p.Relative, StringComparer.Ordinal)
            .ToArray();
        // Each file stands alone, so they are parsed side by side (a good part of a launch); what they hold, or
        // what is wrong with them, is still taken in the order of their paths.
        var read = new (ContentFile? File, ContentError? Error)[paths.Length];
        // Each call fills its own slot with either a file or an error, never both, so the threads
        // need no lock and the loop below can test the error alone.
        Parallel.For(0, paths.Length, i => read[i] = ReadFile(paths[i].Full, paths[i].Relative));
        foreach (var (file, error) in read)
        {
            if (error is not null)
            {
                _errors.Add(error.File, error.Where, error.Message);
            }
            else
            {
                files.Add(file!);
            }
        }
        return files;
    }

    /// <summary>
    /// Goes from bytes to text to JSON and stops at the first step that fails. These failures are
    /// returned rather than added to the error list, since this runs on several threads at once.
    /// </summary>
    private static (ContentFile? File, ContentError? Error) ReadFile(string full, string relative)
    {
        if (BoundedFile.TryRead(full, MaxFileBytes, out var bytes, out var problem) != BoundedFileResult.Read)
        {
            // An empty problem text is taken to mean the file disappeared after the folder was
            // listed.
            return (null, new ContentError(relative, "", problem.Length > 0 ? problem : "cannot be read: it is gone"));
        }
        if (!TryDecode(bytes, out var text, out var badByte))
        {
            return (null, new ContentError(relative, BytePosition(bytes, badByte), "not valid UTF-8 text (a file saved in another encoding?)"));
        }
        try
        {
            return (new ContentFile(relative, JsonDocument.Parse(text, JsonOptions)), null);
        }
        catch (JsonException e)
        {
            return (null, new ContentError(relative, Position(text, e), "not valid JSON: " + ParserMessage(e)));
        }
    }

    private void DeclareScene(string file, JsonElement root, ValueReader reader)
    {
        var named = ReadHeader(root, reader, "scene", "name", "objects", out var name, out var objects);
        if (root.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        // Only an absent key is reported here. A name that is present but refused by ReadId also
        // leaves the name null, and is caught by the next test without a second message.
        if (!named)
        {
            reader.Error("$", "missing \"name\"");
        }
        if (name is null || !Claim("scene name", name, file, "$.name", reader, _host.Scenes.IsRegistered(name)))
        {
            return;
        }
        var tree = new ContentTree(file, isTemplate: false, _errors, _host.Content, _types);
        // Registered before its objects are read, so the name is known to whatever is read later.
        // A scene without "objects" stays registered but is not queued, and so is not among the
        // trees Run returns.
        _host.Scenes.Register(name, tree);
        if (objects is { } list)
        {
            _trees.Add((tree, list, "$.objects"));
        }
    }

    private void DeclareTemplate(string file, JsonElement root, ValueReader reader)
    {
        var named = ReadHeader(root, reader, "template", "id", "root", out var id, out var rootObject);
        if (root.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        // Unlike a scene's objects, a template's root is required. One message is given at most:
        // if both keys are missing, it names the id.
        if (!named || rootObject is null)
        {
            reader.Error("$", named ? "missing \"root\"" : "missing \"id\"");
        }
        if (id is null || rootObject is null || !Claim("template id", id, file, "$.id", reader, _host.Content.Template(id) is not null))
        {
            return;
        }
        var tree = new ContentTree(file, isTemplate: true, _errors, _host.Content, _types);
        // The root's name is passed as a function because the tree is still unread here; taking
        // the value now would miss what Run reads into it later.
        _host.Content.AddTemplate(new ObjectTemplate(id, tree.Instantiate, () => tree.RootName, tree.Records));
        _trees.Add((tree, rootObject.Value, "$.root"));
    }

    /// <summary>Reads a scene or template file's two keys; says whether the name key was there at all.</summary>
    private static bool ReadHeader(JsonElement root, ValueReader reader, string kind, string nameKey, string bodyKey,
        out string? name, out JsonElement? body)
    {
        // Kept apart from the name itself: an empty "name" gives true with a null name, so the
        // caller does not call the key missing.
        var named = false;
        name = null;
        body = null;
        foreach (var (key, value, at) in reader.Properties(root, "$"))
        {
            if (key == nameKey)
            {
                named = true;
                name = ReadId(value, at, reader);
            }
            else if (key == bodyKey)
            {
                body = value;
            }
            else
            {
                reader.Error(at, $"a {kind} file has no key {ContentText.Quote(key)} (only \"{nameKey}\", \"{bodyKey}\")");
            }
        }
        return named;
    }

    private void DeclareRecords(string file, JsonElement root, ValueReader reader)
    {
        var items = new List<(JsonElement Json, string Path)>();
        // A file is either an object with a "records" key or one record by itself, at path "$".
        // The kind is tested first because TryGetProperty throws on anything but an object; a root
        // of another kind falls to the else branch and is refused by CreateRecord.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("records", out _))
        {
            foreach (var (key, value, at) in reader.Properties(root, "$"))
            {
                if (key == "records")
                {
                    items.AddRange(reader.Items(value, at));
                }
                else
                {
                    reader.Error(at, $"a records file has no key {ContentText.Quote(key)} (only \"records\")");
                }
            }
        }
        else
        {
            items.Add((root, "$"));
        }
        foreach (var (json, path) in items)
        {
            var asset = CreateRecord(file, json, path, reader);
            if (asset is not null)
            {
                _records.Add((asset, json, path, file));
            }
        }
    }

    // Only the class and the id: fields are read once every id is known.
    private DataAsset? CreateRecord(string file, JsonElement json, string path, ValueReader reader)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Error(path, $"expected a record object, got {ContentText.Describe(json)}");
            return null;
        }
        if (!json.TryGetProperty("type", out var typeJson) || !json.TryGetProperty("id", out var idJson))
        {
            // With both keys missing the message names "type"; "id" is named only when the type is
            // there.
            reader.Error(path, json.TryGetProperty("type", out _) ? "missing \"id\"" : "missing \"type\"");
            return null;
        }
        var typePath = ContentText.Field(path, "type");
        var idPath = ContentText.Field(path, "id");
        if (!reader.TryString(typeJson, typePath, out var typeName))
        {
            return null;
        }
        var type = _types.Find(typeName, typeof(DataAsset), "record", out var problem);
        if (type is null)
        {
            reader.Error(typePath, problem);
            return null;
        }
        var id = ReadId(idJson, idPath, reader);
        // The id is claimed last, after the class is known to exist, so a record refused for its
        // type does not make a later one with the same id a duplicate.
        if (id is null || !Claim("record id", id, file, idPath, reader, _host.Content.Get<DataAsset>(id) is not null))
        {
            return null;
        }
        // Needs a public constructor without parameters. The id must be set before Add, which uses
        // it as the key, and the other fields keep their initial values until ReadRecordFields.
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.id = id;
        _host.Content.Add(asset);
        // Lets a validator of another record report a problem at this one's file and path.
        _errors.Place(asset, file, path);
        return asset;
    }

    /// <summary>
    /// Gives null for a value that is not a string or is empty, and callers then drop the whole
    /// declaration.
    /// </summary>
    private static string? ReadId(JsonElement value, string path, ValueReader reader)
    {
        if (!reader.TryString(value, path, out var id))
        {
            return null;
        }
        if (id.Length == 0)
        {
            reader.Error(path, "must not be empty");
            return null;
        }
        return id;
    }

    /// <summary>
    /// Reserves an id within its kind, so a record and a template may share one. The caller works
    /// out whether the host already holds the id before this call, and must register the item only
    /// when this returns true.
    /// </summary>
    private bool Claim(string kind, string id, string file, string path, ValueReader reader, bool alreadyThere)
    {
        // Tested before the host's answer because an item declared earlier in this pass is in the
        // host too; the other way round, the message could not name the first file.
        if (_declaredIn.TryGetValue(kind + ":" + id, out var first))
        {
            reader.Error(path, $"duplicate {kind} {ContentText.Quote(id)} (first in {first})");
            return false;
        }
        if (alreadyThere)
        {
            reader.Error(path, $"duplicate {kind} {ContentText.Quote(id)} (already loaded)");
            return false;
        }
        _declaredIn[kind + ":" + id] = file;
        return true;
    }

    /// <summary>Strict UTF-8: a byte that is no text would otherwise become a replacement mark on screen.</summary>
    private static bool TryDecode(byte[] bytes, out string text, out int badByte)
    {
        var body = bytes.AsSpan();
        // The byte order mark is cut off by hand, as GetString would keep it as a character and
        // the JSON parser does not accept one.
        if (body.StartsWith(Utf8Bom))
        {
            body = body[Utf8Bom.Length..];
        }
        try
        {
            text = StrictUtf8.GetString(body);
            badByte = -1;
            return true;
        }
        catch (DecoderFallbackException e)
        {
            text = "";
            // The exception counts from the start of the body, so a skipped mark is added back:
            // index 10 after a 3-byte mark is byte 13 of the file.
            badByte = bytes.Length - body.Length + Math.Max(e.Index, 0);
            return false;
        }
    }

    private static string BytePosition(byte[] bytes, int index)
    {
        var before = bytes.AsSpan(0, Math.Min(index, bytes.Length));
        var line = before.Count((byte)'\n') + 1;
        return $"line {line}, byte {index - (before.LastIndexOf((byte)'\n') + 1) + 1}";
    }

    // The parser counts UTF-8 bytes; a line of Persian text needs its column in characters.
    private static string Position(string text, JsonException e)
    {
        // The exception's line and byte position count from 0. The line is encoded again and the
        // characters in its first bytes are counted: 8 bytes holding four two-byte letters give
        // column 5. A line past the end counts as empty, and the position is capped at the line's
        // length.
        var line = (int)(e.LineNumber ?? 0);
        var lines = text.Split('\n');
        var bytes = Encoding.UTF8.GetBytes(line < lines.Length ? lines[line] : "");
        var column = Encoding.UTF8.GetCharCount(bytes, 0, (int)Math.Min(e.BytePositionInLine ?? 0, bytes.Length));
        return $"line {line + 1}, column {column + 1}";
    }

    // The parser's own text ends with its position, which the error already gives.
    private static string ParserMessage(JsonException e)
    {
        // A message without this marker is kept whole.
        var cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? e.Message : e.Message[..cut];
    }
}
