using Game.Characters;

namespace Game.Dialogue.Commands;

/// <summary>"FACE_REL:": turns A toward B; the player turns through its own facing so that it keeps it.</summary>
public sealed class FaceRelCommand : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        var host = runner.Host;
        if (!DialogueCommandParser.TryParseFaceRel(key, out var nameA, out var nameB, out var problem))
        {
            host.Log.Error(DialogueCommandParser.InvalidKey(key, problem));
            return;
        }
        var a = host.Scenes.Find(nameA);
        var b = host.Scenes.Find(nameB);
        if (a is null || b is null)
        {
            return;
        }
        Facing.TurnCharacter(a, b.transform.position.X > a.transform.position.X);
    }
}
