using Platform.Content;
using Platform.Drawing;

namespace Game.Dialogue;

/// <summary>The four faces of one speaker; any of them may be missing.</summary>
public sealed class DialogueCharacterPortrait : DataAsset
{
    public NewDialogueSpeaker speaker;
    public Art? idle;
    public Art? happy;
    public Art? angry;
    public Art? sad;
}
