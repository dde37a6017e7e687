using Game.Characters;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"SPAWN:": walks the characters in and waits until the last has arrived.</summary>
public sealed class SpawnCommand : IRoutineCommand
{
    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        var spawn = DialogueSpawnController.Instance;
        if (!spawn.Exists())
        {
            runner.Host.Log.Warning("SPAWN skipped, no DialogueSpawnController: " + key);
            yield break;
        }
        yield return Wait.For(runner.StartRoutine(spawn.SpawnRoutinePublic(key)));
    }
}
