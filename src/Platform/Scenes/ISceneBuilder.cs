using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>Fills a newly created scene with its objects (from content files or from code).</summary>
public interface ISceneBuilder
{
    void Build(GameHost host, Scene scene);
}
