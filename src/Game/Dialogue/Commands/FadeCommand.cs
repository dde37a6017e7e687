using Game.Flow;
using Platform.Routines;

namespace Game.Dialogue.Commands;

/// <summary>"FADE:": fades the screen to black over the given seconds; the next line then starts on the black.</summary>
public sealed class FadeCommand : IRoutineCommand
{
    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        if (!DialogueCommandParser.TryParseFade(key, out var seconds, out var problem))
        {
            // Counts as done so the dialogue goes on.
            runner.Host.Log.Error(DialogueCommandParser.InvalidKey(key, problem));
            yield break;
        }
        yield return ScreenFadeController.ToBlack(runner, seconds);
    }
}
