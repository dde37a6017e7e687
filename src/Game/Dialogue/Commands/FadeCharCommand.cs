/*
 * Starts one FadeCharacter routine on the runner for each named object it finds, then waits on a
 * timer of its own. Each of those routines remembers its skeletons' tints, lowers their alpha
 * through SetAlpha frame by frame, and deactivates the object at the end.
 */
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"FADE_CHAR:": fades the named characters side by side; the dialogue goes on by its own timer, not by theirs.</summary>
public sealed class FadeCharCommand : IRoutineCommand
{
    private const float ExtraWait = 0.2f;

    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        if (!DialogueCommandParser.TryParseFadeChar(key, out var names, out var seconds, out var problem))
        {
            // Counts as done so the dialogue goes on.
            runner.Host.Log.Error(DialogueCommandParser.InvalidKey(key, problem));
            yield break;
        }
        foreach (var name in names)
        {
            var obj = runner.Host.Scenes.Find(name);
            if (obj is not null)
            {
                runner.StartRoutine(FadeCharacter(runner, obj, seconds));
            }
        }
        // Runs in full even when no name was found; a fade of 1 second waits 1.2.
        yield return Wait.ForSeconds(seconds + ExtraWait);
    }

    private static IEnumerator<Wait> FadeCharacter(NewDialogueManager runner, SceneObject obj, float duration)
    {
        var skeletons = new List<Skeleton>();
        obj.GetComponentsInChildren(skeletons, includeInactive: true);
        if (skeletons.Count == 0)
        {
            runner.Host.Log.Error("FADE CHAR HAS NO SKELETON : " + obj.name);
            yield break;
        }
        // Captured once: each frame writes the starting colour with a new alpha, overwriting tint
        // changes made meanwhile.
        var tints = new Color[skeletons.Count];
        for (var i = 0; i < tints.Length; i++)
        {
            tints[i] = skeletons[i].tint;
        }
        var elapsed = 0f;
        while (elapsed < duration)
        {
            // Time is added before drawing: with duration 2 and a first frame of 0.5, alpha starts
            // at 0.75.
            elapsed += runner.Host.Time.deltaTime;
            // From fully opaque, whatever the tint's own opacity was.
            SetAlpha(skeletons, tints, 1f - MathF.Min(elapsed / duration, 1f));
            yield return Wait.NextFrame;
        }
        // With a duration of zero the loop never runs, and this alone makes the skeletons
        // transparent.
        SetAlpha(skeletons, tints, 0f);
        if (obj.Exists())
        {
            obj.SetActive(false);
        }
    }

    private static void SetAlpha(List<Skeleton> skeletons, Color[] tints, float alpha)
    {
        for (var i = 0; i < tints.Length; i++)
        {
            // A skeleton may be destroyed between frames; skipping it keeps the others paired with
            // their tints by index.
            if (skeletons[i].Exists())
            {
                skeletons[i].tint = tints[i] with { a = alpha };
            }
        }
    }
}
