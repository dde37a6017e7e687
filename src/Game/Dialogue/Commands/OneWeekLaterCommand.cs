using Game.Languages;
using Game.Flow;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>
/// "ONE_WEEK_LATER": the intro's end. The screen goes black, "یک هفته بعد..." shows, the street comes
/// back with the current step re-opened, and the intro counts as played from then on.
/// </summary>
public sealed class OneWeekLaterCommand : IRoutineCommand
{
    public const string Text = "یک هفته بعد...";

    public static readonly UiText Card = new("card.oneWeekLater", Text);

    private const float FadeTime = 2f;
    private const float LineTime = 1f;
    private const float ReturnFadeTime = 3f;
    private const float ClearTime = 0.25f;

    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        runner.EndDialogue();
        foreach (var wait in ScreenFadeController.ToBlackWithLine(runner, FadeTime, Card.Shown(runner.Host), LineTime))
        {
            yield return wait;
        }
        var views = BackgroundSceneController.Instance;
        if (views.Exists())
        {
            // The way back ends the dialogue a second time, hides the line and re-opens the step.
            yield return Wait.For(runner.StartRoutine(views.ReturnGameplay(ReturnFadeTime, "", true)));
        }
        yield return ScreenFadeController.ToClear(runner, ClearTime);
        if (NewGameManager.Instance.Exists())
        {
            NewGameManager.Instance.MarkIntroFinished();
        }
    }
}
