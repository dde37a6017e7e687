using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>An authored object tree that is instantiated at run time (characters, coins, cars).</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameHost, Transform?, SceneObject> _build;

    public ObjectTemplate(string id, Func<GameHost, Transform?, SceneObject> build)
    {
        this.id = id;
        _build = build;
    }

    public string id { get; }

    /// <summary>Creates the objects; the host wakes them once the whole tree stands.</summary>
    internal SceneObject Build(GameHost host, Transform? parent) => _build(host, parent);

    public override string ToString() => id;
}
