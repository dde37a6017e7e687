using Game.Flow;
using Platform.Input;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// Developer shortcut of a Debug build: F5 plays the given dialogue, so the runner can be looked at
/// before the story drives it; never while the story is under way (see <see cref="DebugKeys"/>).
/// </summary>
public sealed class DialogueDebugStarter : Component
{
    public NewDialogueData? dialogue;

    protected override void Update()
    {
        if (!DebugKeys.Enabled || !Host.Input.KeyWentDown(Key.F5))
        {
            return;
        }
        var runner = NewDialogueManager.Instance;
        var busy = DebugKeys.Busy();
        if (dialogue is null || !runner.Exists() || busy is not null)
        {
            Host.Log.Warning("Debug Dialogue Not Started: " + (dialogue is null ? "no dialogue set" : busy ?? "no dialogue runner"));
            return;
        }
        runner.StartDialogue(dialogue);
    }
}
