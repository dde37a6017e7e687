using Game.Characters;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"MOVE_CHAR_CUT:": walks a named object to a spawn point and waits for its arrival.</summary>
public sealed class MoveCharCutCommand : IRoutineCommand
{
    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        if (!DialogueCommandParser.TryParseMoveCharCut(key, out var objectName, out var pointID, out var speed, out var problem))
        {
            // Counts as done so the dialogue goes on.
            runner.Host.Log.Error(DialogueCommandParser.InvalidKey(key, problem));
            yield break;
        }
        var mover = SceneCharacterMover.Instance;
        if (!mover.Exists())
        {
            runner.Host.Log.Warning("MOVE_CHAR_CUT skipped, no SceneCharacterMover: " + key);
            yield break;
        }
        var points = SpawnPointManager.Instance;
        var point = points.Exists() ? points.GetPoint(pointID) : null;
        yield return Wait.For(runner.StartRoutine(mover.MoveTo(objectName, point, speed)));
    }
}
