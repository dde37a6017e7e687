using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Platform.Numbers;

namespace Game.Tests.Faults;

/// <summary>
/// Spoils one file of a content folder one way at a time, as an author's slip or a damaged copy
/// would, and puts it back before the next. The folder is a copy of its own: the mutator writes into it.
/// </summary>
public sealed partial class ContentMutator
{
    public const string DeletedField = "deleted field";
    public const string WrongType = "wrong type";
    public const string DanglingId = "dangling id";
    public const string TruncatedFile = "truncated file";
    public const string BrokenCommandKey = "broken command key";

    public static readonly string[] Kinds = [DeletedField, WrongType, DanglingId, TruncatedFile, BrokenCommandKey];

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string _folder;
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _filesWith = [];
    private (string File, byte[] Bytes)? _spoilt;

    public ContentMutator(string folder)
    {
        _folder = folder;
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        var roots = files.ToDictionary(f => f, f => JsonNode.Parse(File.ReadAllText(Path.Combine(folder, f)), null, Lenient)!);
        foreach (var root in roots.Values)
        {
            foreach (var spot in Spots(root))
            {
                // Records and templates are named by "id", scenes by "name" at the top of their file.
                if (spot.Value is JsonValue value && value.TryGetValue(out string? id) &&
                    (spot.Key == "id" || (spot.Key == "name" && spot.Parent == root)))
                {
                    _ids.Add(id);
                }
            }
        }
        foreach (var kind in Kinds)
        {
            _filesWith[kind] = files.Where(f => kind == TruncatedFile || Candidates(roots[f], kind).Count > 0).ToList();
        }
    }

    /// <summary>Spoils a file picked at random the way the kind says, and says what it did (file, place, before and after).</summary>
    public string Apply(string kind, GameRandom random)
    {
        Restore();
        var files = _filesWith[kind];
        var file = files[random.Range(0, files.Count)];
        var path = Path.Combine(_folder, file);
        var bytes = File.ReadAllBytes(path);
        _spoilt = (file, bytes);
        var text = Encoding.UTF8.GetString(bytes);
        if (kind == TruncatedFile)
        {
            var cut = random.Range(0, text.Length);
            File.WriteAllText(path, text[..cut]);
            return $"{file}: {kind}, cut at character {cut} of {text.Length}";
        }
        var root = JsonNode.Parse(text, null, Lenient)!;
        var candidates = Candidates(root, kind);
        var spot = candidates[random.Range(0, candidates.Count)];
        var before = spot.Value?.ToJsonString(Compact) ?? "null";
        string after;
        switch (kind)
        {
            case DeletedField:
                ((JsonObject)spot.Parent).Remove(spot.Key!);
                after = "(gone)";
                break;
            case WrongType:
                var replacement = OtherType(spot.Value, random);
                after = replacement?.ToJsonString(Compact) ?? "null";
                spot.Replace(replacement);
                break;
            default:
                after = kind == DanglingId ? before.Trim('"') + "_gone" : BreakCommand(spot.Value!.GetValue<string>(), random);
                spot.Replace(JsonValue.Create(after));
                after = "\"" + after + "\"";
                break;
        }
        File.WriteAllText(path, root.ToJsonString(Compact));
        return $"{file}: {spot.Path}: {kind}, {before} -> {after}";
    }

    /// <summary>Puts the spoilt file back as it was.</summary>
    private void Restore()
    {
        if (_spoilt is var (file, bytes))
        {
            File.WriteAllBytes(Path.Combine(_folder, file), bytes);
            _spoilt = null;
        }
    }

    private List<Spot> Candidates(JsonNode root, string kind) => kind switch
    {
        DeletedField => Spots(root).Where(s => s.Key is not null).ToList(),
        WrongType => Spots(root).Where(s => s.Value is not null).ToList(),
        DanglingId => Spots(root).Where(s => s.Key is not ("id" or "type") && IsText(s.Value, out var text) && _ids.Contains(text)).ToList(),
        _ => Spots(root).Where(s => IsText(s.Value, out var text) && CommandKey().IsMatch(text)).ToList(),
    };

    private static bool IsText(JsonNode? node, out string text)
    {
        text = "";
        return node is JsonValue value && value.TryGetValue(out text!);
    }

    /// <summary>A value of another JSON type than the one it replaces.</summary>
    private static JsonNode? OtherType(JsonNode? value, GameRandom random)
    {
        JsonNode?[] others =
        [
            JsonValue.Create(7), JsonValue.Create(-1.5), JsonValue.Create("seven"), JsonValue.Create(true), null,
            new JsonArray(JsonValue.Create(1), JsonValue.Create("x")), new JsonObject { ["x"] = 1 },
        ];
        var kind = value?.GetValueKind();
        var fitting = others.Where(o => (o?.GetValueKind() ?? JsonValueKind.Null) != kind &&
            !(kind is JsonValueKind.True or JsonValueKind.False && o?.GetValueKind() is JsonValueKind.True)).ToArray();
        return fitting[random.Range(0, fitting.Length)];
    }

    /// <summary>A command key an author could have mistyped: an argument dropped, added, of the wrong kind or naming nothing, or the key cut short.</summary>
    private static string BreakCommand(string key, GameRandom random)
    {
        var parts = key.Split(':');
        var last = parts.Length - 1;
        return random.Range(0, 6) switch
        {
            0 => string.Join(':', parts[..last]),
            1 => key + ":9",
            2 => string.Join(':', parts[..last]) + ":x",
            3 => string.Join(':', parts[..last]) + ":" + parts[last] + "_gone",
            4 => key[..random.Range(1, key.Length)],
            _ => key.Replace(':', ';'),
        };
    }

    /// <summary>Every value in the tree with its container and its JSON path.</summary>
    private static List<Spot> Spots(JsonNode root)
    {
        var spots = new List<Spot>();
        Walk(root, "$", spots);
        return spots;
    }

    private static void Walk(JsonNode node, string path, List<Spot> spots)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj)
            {
                var at = path + "." + key;
                spots.Add(new Spot(obj, key, -1, value, at));
                if (value is not null)
                {
                    Walk(value, at, spots);
                }
            }
        }
        else if (node is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
            {
                var at = path + "[" + i + "]";
                spots.Add(new Spot(array, null, i, array[i], at));
                if (array[i] is { } item)
                {
                    Walk(item, at, spots);
                }
            }
        }
    }

    [GeneratedRegex("^[A-Z][A-Z_]+:")]
    private static partial Regex CommandKey();

    /// <summary>A value where it stands: under a key of an object, or at an index of a list.</summary>
    private sealed record Spot(JsonNode Parent, string? Key, int Index, JsonNode? Value, string Path)
    {
        public void Replace(JsonNode? value)
        {
            if (Key is not null)
            {
                ((JsonObject)Parent)[Key] = value;
            }
            else
            {
                ((JsonArray)Parent)[Index] = value;
            }
        }
    }
}
