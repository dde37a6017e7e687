using Platform;

namespace Game.Dialogue;

/// <summary>A conversation: its lines in playing order, line 0 first.</summary>
public sealed class NewDialogueData : DataAsset
{
    public List<NewDialogueLine> lines = [];
}
