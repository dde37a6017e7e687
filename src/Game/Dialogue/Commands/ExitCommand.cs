using Game.Characters;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"EXIT:": waits for the line's voice, then walks the characters out; the exit moves the dialogue on itself.</summary>
public sealed class ExitCommand : IRoutineCommand
{
    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        while (runner.voiceSource.Exists() && runner.voiceSource.isPlaying)
        {
            yield return Wait.NextFrame;
        }
        var exit = CharacterExitController.Instance;
        if (!exit.Exists())
        {
            runner.Host.Log.Warning("EXIT skipped, no CharacterExitController: " + key);
            runner.GoNext();
            yield break;
        }
        yield return Wait.For(runner.StartRoutine(exit.ExitRoutinePublic(key)));
    }
}
