namespace Game.Dialogue;

/// <summary>How one speaker is called on the dialogue panel and in the history.</summary>
public sealed class DialogueSpeakerName
{
    public NewDialogueSpeaker speaker;
    public string name = "";
}
