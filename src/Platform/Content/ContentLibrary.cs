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

    /// <summary>Adds or replaces the record with this id; its warnings go to this host's log.</summary>
    public void Add(DataAsset asset)
    {
        asset.Log = _log;
        _assets[asset.id] = asset;
    }

    public void AddTemplate(ObjectTemplate template) => _templates[template.id] = template;

    public T? Get<T>(string id) where T : DataAsset =>
        _assets.TryGetValue(id, out var asset) ? asset as T : null;

    public ObjectTemplate? Template(string id) => _templates.TryGetValue(id, out var t) ? t : null;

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
