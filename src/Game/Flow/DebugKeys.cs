using Game.Dialogue;
using Game.Story;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>
/// The rule of the developer keys (F5's sample dialogue, the coin keys, F3's frame statistics, F6's
/// reload): they are there in a Debug build or when the game is started with --dev, never in the game
/// as players get it, and never act while the story is under way, so a developer's key cannot replace a
/// story dialogue, count its step as done, or cut into a walk or a memory.
/// </summary>
public static class DebugKeys
{
#if DEBUG
    public static bool Enabled { get; set; } = true;
#else
    public static bool Enabled { get; set; }
#endif

    /// <summary>What the story is doing that a developer key must not cut into, or null when it may act.</summary>
    public static string? Busy()
    {
        var runner = NewDialogueManager.Instance;
        if (runner.Exists())
        {
            if (runner.IsDialogueActive || runner.currentDialogue is not null || (runner.panel.Exists() && runner.panel.activeSelf))
            {
                return "a dialogue is open";
            }
            if (runner.isReturningFromBG)
            {
                return "a background view is under way";
            }
        }
        if (StepInteractionButton.Instance.Exists() && StepInteractionButton.Instance.isBusy)
        {
            return "the player walks to the story's point";
        }
        if (runner.Exists() && runner.player.Exists() && (runner.player.isAutoMoving || !runner.player.canMove))
        {
            return "the story holds the player";
        }
        var views = BackgroundSceneController.Instance;
        if (views.Exists() && views.currentCamera.Exists() && views.currentCamera != views.gameplayCamera)
        {
            return "a background view is under way";
        }
        return null;
    }
}
