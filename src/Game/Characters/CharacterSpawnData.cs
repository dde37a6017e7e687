namespace Game.Characters;

/// <summary>One member of a story step's cast: who enters where, facing which way, and how dialogue commands name it.</summary>
public sealed class CharacterSpawnData
{
    public GameplayCharacterData? character;
    public string spawnPointID = "";
    public string spawnPointID_Instant = "";
    public bool faceRight = true;
    public bool followPlayer;
    public bool stopFollowing;
    public bool activeOnStart = true;
    public string characterEventID = "";

    /// <summary>A pose of its rigs it is placed in (the father seated on his bench); empty stands.</summary>
    public string pose = "";
}
