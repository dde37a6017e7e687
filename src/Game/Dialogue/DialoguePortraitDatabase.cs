using Platform.Content;

namespace Game.Dialogue;

/// <summary>The speakers' portraits of a scene.</summary>
public sealed class DialoguePortraitDatabase : DataAsset
{
    public List<DialogueCharacterPortrait> characters = [];

    /// <summary>The first record for the speaker, or null; with duplicates only the first is ever used.</summary>
    public DialogueCharacterPortrait? Get(NewDialogueSpeaker speaker)
    {
        foreach (var portrait in characters)
        {
            if (portrait.speaker == speaker)
            {
                return portrait;
            }
        }
        return null;
    }
}
