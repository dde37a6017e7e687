namespace Platform.Scenes;

/// <summary>A loaded scene: a name and its root objects, in authored order.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        this.name = name;
    }

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    internal List<SceneObject> Roots { get; } = [];

    public int rootCount => Roots.Count;
    public SceneObject GetRoot(int index) => Roots[index];

    public override string ToString() => name;
}
