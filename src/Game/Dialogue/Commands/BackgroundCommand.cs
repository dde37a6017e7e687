using Game.Flow;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>
/// "BG:": switches to a background view. The switch ends the dialogue that carried the command and starts
/// the view's own, if it has one.
/// </summary>
public sealed class BackgroundCommand : IRoutineCommand
{
    public const float FadeTime = 2f;

    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        runner.EnterCutsceneUI();
        var views = BackgroundSceneController.Instance;
        if (!views.Exists())
        {
            // The dialogue is over all the same, so the story goes on.
            runner.Host.Log.Warning("BG skipped, no BackgroundSceneController: " + key);
            runner.EndDialogue();
            yield break;
        }
        var id = DialogueCommandParser.Arguments(key, DialogueCommandParser.BackgroundPrefix);
        yield return Wait.For(runner.StartRoutine(views.SwitchTo(id, FadeTime)));
    }
}
