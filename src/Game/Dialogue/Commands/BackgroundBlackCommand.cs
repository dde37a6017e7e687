using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"BG_BLACK": a black flash of about two seconds on the runner's own black image; the dialogue stays on its line.</summary>
public sealed class BackgroundBlackCommand : IRoutineCommand
{
    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        var image = runner.blackImage;
        if (!image.Exists())
        {
            yield break;
        }
        image.sceneObject.SetActive(true);
        image.color = image.color with { a = 0f };
        for (var t = 0f; t < 1f;)
        {
            t += runner.Host.Time.deltaTime;
            image.color = image.color with { a = MathF.Min(t, 1f) };
            yield return Wait.NextFrame;
        }
        for (var t = 0f; t < 1f;)
        {
            t += runner.Host.Time.deltaTime;
            image.color = image.color with { a = 1f - MathF.Min(t, 1f) };
            yield return Wait.NextFrame;
        }
        image.color = image.color with { a = 0f };
        image.sceneObject.SetActive(false);
    }
}
