using Platform.Content;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// The faces of one speaker (any of them may be missing), and those of his other looks: the first look whose
/// rig a figure in the world shows now is the one he speaks in.
/// </summary>
public sealed class DialogueCharacterPortrait : DataAsset
{
    public NewDialogueSpeaker speaker;
    public Art? idle;
    public Art? happy;
    public Art? angry;

    /// <summary>Sad in tears: grief.</summary>
    public Art? sad;

    /// <summary>Sad without tears: troubled, worried, hurt.</summary>
    public Art? worried;

    public List<PortraitLook> looks = [];

    /// <summary>The look he is in now: the first whose rig an active skeleton among the world's drawables shows; null for his usual one.</summary>
    public PortraitLook? LookIn(List<Component> world)
    {
        foreach (var look in looks)
        {
            foreach (var drawn in world)
            {
                if (drawn is Skeleton { isActiveAndEnabled: true, rig: { } rig } && look.rigs.Contains(rig))
                {
                    return look;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The face of an emotion in a look (his usual face where the look has none), which may be missing: there is
    /// no fall-back to the idle face. A worried face falls back to the one in tears.
    /// </summary>
    public Art? Face(NewDialogueEmotion emotion, PortraitLook? look) => emotion switch
    {
        NewDialogueEmotion.Asabani => look?.angry ?? angry,
        NewDialogueEmotion.Khoshal => look?.happy ?? happy,
        NewDialogueEmotion.Narahat => look?.worried ?? worried ?? look?.sad ?? sad,
        NewDialogueEmotion.Geryan => look?.sad ?? sad,
        _ => look?.idle ?? idle,
    };
}
