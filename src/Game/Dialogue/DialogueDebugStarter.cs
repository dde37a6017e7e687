using Platform.Input;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>Developer shortcut: F5 plays the given dialogue, so the runner can be looked at before the story drives it.</summary>
public sealed class DialogueDebugStarter : Component
{
    public NewDialogueData? dialogue;

    protected override void Update()
    {
        if (!Host.Input.KeyWentDown(Key.F5))
        {
            return;
        }
        var runner = NewDialogueManager.Instance;
        if (dialogue is null || !runner.Exists())
        {
            Host.Log.Warning("Debug Dialogue Not Started: " + (dialogue is null ? "no dialogue set" : "no dialogue runner"));
            return;
        }
        runner.StartDialogue(dialogue);
    }
}
