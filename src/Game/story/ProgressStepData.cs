using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Platform;

namespace Game.Story;

/// <summary>One numbered step of the story: what it shows, plays and fires, what it costs, and which step follows.</summary>
public sealed class ProgressStepData : DataAsset
{
    public int stepID;
    public string missionText = "";
    public StepPurchaseData? purchase;
    public Vector2 targetPosition;
    public List<CharacterSpawnData> spawnCharacters = [];
    public NewDialogueData? startDialogue;
    public int nextStepID;
    public List<string> startEvents = [];
    public List<string> interactionEvents = [];
    public List<string> afterPurchaseEvents = [];

    /// <summary>The first cast entry, in list order, that dialogue commands address by this id.</summary>
    public CharacterSpawnData? GetCharacter(string eventID)
    {
        foreach (var entry in spawnCharacters)
        {
            if (entry is not null && string.Equals(entry.characterEventID, eventID, StringComparison.Ordinal))
            {
                return entry;
            }
        }
        return null;
    }
}
