using Platform.Scenes;

namespace Game.Story;

/// <summary>Where the player starts when the game opens on a given story step.</summary>
public sealed class StepSpawnPoint
{
    public int stepID;
    public Transform? spawnPoint;
}
