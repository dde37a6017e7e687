using Game.Flow;
using Game.Story;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>
/// "BG_RETURN": back from a memory to the street. Only the memories' own steps come back, each to its
/// point; on any other step the view stays and, a second later, the same line can be tapped again.
/// </summary>
public sealed class BackgroundReturnCommand : IRoutineCommand
{
    private const float FadeTime = 2f;
    private const float Settle = 1f;

    // The point of step 19 carries the number of the step before it.
    private static readonly (int Step, string Point)[] Returns =
    [
        (4, "Amir_4"),
        (10, "Amir_10"),
        (19, "Amir_18"),
        (24, "Amir_24"),
    ];

    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        runner.Host.Log.Info("BG_RETURN Called !!!!");
        // A memory seen again from the menu goes back there, not to the street.
        if (GameSession.Replaying && GameSession.Instance!.Replay.Memory is not null)
        {
            runner.EndDialogue();
            GameSession.Instance.Replay.Finish();
            yield break;
        }
        // Set before the return ends the dialogue: the interaction point reads it as the listeners are told.
        runner.isReturningFromBG = true;
        foreach (var (step, point) in Returns)
        {
            // Read again each time: a return re-opens its step, which may move the story on.
            var progress = ProgressManager.Instance;
            var views = BackgroundSceneController.Instance;
            if (progress.Exists() && progress.CurrentStepID == step && views.Exists())
            {
                yield return Wait.For(runner.StartRoutine(views.ReturnGameplay(FadeTime, point, true)));
            }
        }
        runner.ExitCutsceneUI();
        yield return Wait.ForSeconds(Settle);
        runner.isReturningFromBG = false;
    }
}
