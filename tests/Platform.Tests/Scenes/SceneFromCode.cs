using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>A scene whose objects a test builds in code.</summary>
public sealed class SceneFromCode(Action<GameHost, Scene> build) : ISceneBuilder
{
    public void Build(GameHost host, Scene scene) => build(host, scene);
}
