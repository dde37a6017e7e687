using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests;

/// <summary>A scene whose objects a test builds in code.</summary>
public sealed class CodeScene(Action<GameHost> build) : ISceneBuilder
{
    public void Build(GameHost host, Scene scene) => build(host);
}
