using Platform;

namespace Game.Characters;

/// <summary>Holds the scene's character database, through which every lookup of a character by id goes.</summary>
public sealed class DialogueSpawnController : Component
{
    public static DialogueSpawnController? Instance { get; private set; }

    public CharacterDatabase? database;

    protected override void Awake()
    {
        Instance = this;
    }
}
