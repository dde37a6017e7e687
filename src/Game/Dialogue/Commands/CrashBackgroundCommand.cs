using Game.Flow;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>
/// "CRASH_BG:": ends the dialogue, plays the intro's crash and, once it has been shown, switches to the
/// named view; then the crash is put away. A crash that is missing or never finishes is reported and the
/// story goes on without it.
/// </summary>
public sealed class CrashBackgroundCommand : IRoutineCommand
{
    /// <summary>Seconds of game time given to the crash; it takes about five.</summary>
    public const float TimeOut = 20f;

    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        var log = runner.Host.Log;
        log.Info("Handle Crash BG !!!");
        runner.EnterCutsceneUI();
        var id = DialogueCommandParser.Arguments(key, DialogueCommandParser.CrashBackgroundPrefix);
        runner.EndDialogue();
        NewDialogueEvents.Invoke(NewDialogueIntroStarter.CrashEvent);
        var crash = NewDialogueIntroStarter.Instance;
        if (!crash.Exists())
        {
            log.Error("Crash Cutscene Not Found: " + key);
        }
        var waited = 0f;
        while (crash.Exists() && !crash.IsFinished)
        {
            if (waited >= TimeOut)
            {
                log.Error("Crash Cutscene Not Finished After " + TimeOut + " s: " + key);
                break;
            }
            waited += runner.Host.Time.deltaTime;
            yield return Wait.NextFrame;
        }
        var views = BackgroundSceneController.Instance;
        if (views.Exists())
        {
            yield return Wait.For(runner.StartRoutine(views.SwitchTo(id, BackgroundCommand.FadeTime)));
        }
        log.Info("Crash Finished");
        var game = NewGameManager.Instance;
        if (game.Exists() && game.crashCutsceneRoot.Exists())
        {
            game.crashCutsceneRoot.SetActive(false);
        }
    }
}
