using Game.Languages;
using Game.Flow;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>
/// "END_GAME": the end. The last picture holds a moment without the panel, the screen goes black, "پایان" shows,
/// the credits roll, and the game goes back to its menu.
/// </summary>
public sealed class EndGameCommand : IRoutineCommand
{
    public const string Text = "پایان";

    public static readonly UiText Card = new("card.theEnd", Text);

    private const float HoldTime = 2.5f;
    private const float FadeTime = 2f;
    private const float LineTime = 3f;

    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        runner.EndDialogue();
        yield return Wait.ForSeconds(HoldTime);
        foreach (var wait in ScreenFadeController.ToBlackWithLine(runner, FadeTime, Card.Shown(runner.Host), LineTime))
        {
            yield return wait;
        }
        var credits = CreditsRoll.Instance;
        if (credits.Exists())
        {
            if (ScreenFadeController.Instance.Exists())
            {
                ScreenFadeController.Instance.HideTimeSkipLine();
            }
            yield return Wait.For(runner.StartRoutine(credits.Roll()));
        }
        runner.Host.Scenes.LoadScene(Menu.Menu.SceneName);
    }
}
