using Platform.Content;
using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>An authored object tree that is instantiated at run time (characters, coins, cars).</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameHost, Transform?, SceneObject> _build;
    private readonly Func<string>? _rootName;
    private readonly Func<IEnumerable<DataAsset>>? _records;

    /// <param name="rootName">The name the built root object gets, when it is known without building.</param>
    /// <param name="records">The records its components name, when they are known without building.</param>
    public ObjectTemplate(string id, Func<GameHost, Transform?, SceneObject> build, Func<string>? rootName = null,
        Func<IEnumerable<DataAsset>>? records = null)
    {
        this.id = id;
        _build = build;
        _rootName = rootName;
        _records = records;
    }

    public string id { get; }

    /// <summary>The name of the object an instance is made as (commands find characters by it); null when unknown.</summary>
    public string? RootName => _rootName?.Invoke();

    /// <summary>The records of a kind that its components name (a character's rigs), for the content check.</summary>
    public List<T> Records<T>() where T : DataAsset
    {
        var found = new List<T>();
        if (_records is not null)
        {
            foreach (var record in _records())
            {
                if (record is T of && !found.Contains(of))
                {
                    found.Add(of);
                }
            }
        }
        return found;
    }

    /// <summary>Creates the objects; the host wakes them once the whole tree stands.</summary>
    internal SceneObject Build(GameHost host, Transform? parent) => _build(host, parent);

    public override string ToString() => id;
}
