using Platform.Content;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>One character of the story and the object that is made when it enters the scene.</summary>
public sealed class GameplayCharacterData : DataAsset
{
    public string characterID = "";
    public ObjectTemplate? characterTemplate;
}
