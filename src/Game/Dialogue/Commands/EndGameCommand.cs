using Game.Flow;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"END_GAME": the end. The screen goes black, "پایان" shows, and the game goes back to its menu.</summary>
public sealed class EndGameCommand : IRoutineCommand
{
    public const string Text = "پایان";

    private const float FadeTime = 2f;
    private const float LineTime = 3f;

    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        runner.EndDialogue();
        foreach (var wait in ScreenFadeController.ToBlackWithLine(runner, FadeTime, Text, LineTime))
        {
            yield return wait;
        }
        runner.Host.Scenes.LoadScene(Menu.Menu.SceneName);
    }
}
