using Platform.Scenes;

namespace Game.Characters;

/// <summary>A named place in the town where characters appear; its position is its object's position.</summary>
public sealed class SpawnPoint : Component
{
    public string pointID = "";
}
