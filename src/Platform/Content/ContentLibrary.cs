using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>Every loaded record, template, drawing and sound, by id.</summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    private readonly DevLog _log;

    public ContentLibrary(DevLog log)
    {
        _log = log;
    }

    /// <summary>Counts the changes to the records: what is built from them (a table of texts) is built again when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Adds or replaces the record with this id; its warnings go to this host's log.</summary>
    public void Add(DataAsset asset)
    {
        asset.Log = _log;
        _assets[asset.id] = asset;
        Version++;
    }

    public void AddTemplate(ObjectTemplate template) => _templates[template.id] = template;

    public T? Get<T>(string id) where T : DataAsset =>
        _assets.TryGetValue(id, out var asset) ? asset as T : null;

    public ObjectTemplate? Template(string id) => _templates.TryGetValue(id, out var t) ? t : null;

    /// <summary>Empties the library and hands back what it held, for a reload that may have to put it back.</summary>
    internal (List<DataAsset> Assets, List<ObjectTemplate> Templates) TakeAll()
    {
        var held = (new List<DataAsset>(_assets.Values), new List<ObjectTemplate>(_templates.Values));
        _assets.Clear();
        _templates.Clear();
        Version++;
        return held;
    }

    /// <summary>What <see cref="TakeAll"/> handed back, in place of whatever came since.</summary>
    internal void PutBack((List<DataAsset> Assets, List<ObjectTemplate> Templates) held)
    {
        Version++;
        _assets.Clear();
        _templates.Clear();
        foreach (var asset in held.Assets)
        {
            _assets[asset.id] = asset;
        }
        foreach (var template in held.Templates)
        {
            _templates[template.id] = template;
        }
    }

    public void All<T>(List<T> results) where T : DataAsset
    {
        foreach (var asset in _assets.Values)
        {
            if (asset is T match)
            {
                results.Add(match);
            }
        }
    }
}
