using Platform.Scenes;

namespace Platform.Content;

/// <summary>The objects and components of one build of a scene or template, by their index in the tree.</summary>
internal sealed class TreeBuild
{
    public TreeBuild(int objects, int components)
    {
        Objects = new SceneObject[objects];
        Components = new Component[components];
    }

    public SceneObject[] Objects { get; }
    public Component[] Components { get; }
}
