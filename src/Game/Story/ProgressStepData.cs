using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Platform.Content;

namespace Game.Story;

/// <summary>One numbered step of the story: what it shows, plays and fires, what it costs, and which step follows.</summary>
public sealed class ProgressStepData : DataAsset, IContentValidator
{
    [Required]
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

    /// <summary>Shown on black as the story comes to this step from the one before, where a new day begins («فردا صبح»); empty for none.</summary>
    public string dayCard = "";

    /// <summary>The interaction and after-purchase keys run through the step commands: each must be one that runs there as written.</summary>
    public void Validate(ContentErrorSink errors)
    {
        CheckStepEvents(errors, nameof(interactionEvents), interactionEvents);
        CheckStepEvents(errors, nameof(afterPurchaseEvents), afterPurchaseEvents);
    }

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

    private void CheckStepEvents(ContentErrorSink errors, string field, List<string> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var problem = DialogueCommandTable.CheckStepEvent(keys[i]);
            if (problem is not null)
            {
                errors.Error($"{field}[{i}]", $"step {stepID}: bad key \"{keys[i]}\": {problem}");
            }
        }
    }
}
