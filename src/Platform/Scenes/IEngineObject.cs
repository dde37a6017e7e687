namespace Platform.Scenes;

/// <summary>Anything the engine can destroy: scene objects, their transforms and their components.</summary>
public interface IEngineObject
{
    bool IsDestroyed { get; }
}
