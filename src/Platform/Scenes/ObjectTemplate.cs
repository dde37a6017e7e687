using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>An authored object tree that is instantiated at run time (characters, coins, cars).</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameHost, Transform?, SceneObject> _build;
    private readonly Func<string>? _rootName;

    /// <param name="rootName">The name the built root object gets, when it is known without building.</param>
    public ObjectTemplate(string id, Func<GameHost, Transform?, SceneObject> build, Func<string>? rootName = null)
    {
        this.id = id;
        _build = build;
        _rootName = rootName;
    }

    public string id { get; }

    /// <summary>The name of the object an instance is made as (commands find characters by it); null when unknown.</summary>
    public string? RootName => _rootName?.Invoke();

    /// <summary>Creates the objects; the host wakes them once the whole tree stands.</summary>
    internal SceneObject Build(GameHost host, Transform? parent) => _build(host, parent);

    public override string ToString() => id;
}
