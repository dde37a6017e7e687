using Platform.Scenes;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>One row of the history panel: the speaker's portrait icon, name and line.</summary>
public sealed class DialogueHistoryRow : Component
{
    public UiRect? rect;
    public Image? icon;
    public RtlTextLabel? speakerName;
    public RtlTextLabel? text;
}
