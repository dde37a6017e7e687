using Platform.Input;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>Space and Enter tap the dialogue like the left mouse button does.</summary>
public sealed class DialogueKeyboardTap : Component
{
    protected override void Update()
    {
        var input = Host.Input;
        // A click in the same frame is already the tap; a second one would skip a line unseen.
        if (input.PointerWentDown || !(input.KeyWentDown(Key.Space) || input.KeyWentDown(Key.Enter)))
        {
            return;
        }
        var runner = NewDialogueManager.Instance;
        if (runner.Exists() && runner.isActiveAndEnabled)
        {
            runner.Tap();
        }
    }
}
