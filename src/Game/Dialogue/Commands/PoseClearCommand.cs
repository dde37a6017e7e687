/*
 * Parses the key, finds the character in the scene and undoes what PoseCommand set on its
 * skeletons and follower; a bad key or an unknown name is logged and changes nothing.
 */
using Game.Characters;
using Platform.Drawing;

namespace Game.Dialogue.Commands;

/// <summary>"POSE_CLEAR:who": every look of the character blends back to its motions; a follower keeps its own distance again.</summary>
public sealed class PoseClearCommand : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        var host = runner.Host;
        if (!DialogueCommandParser.TryParsePoseClear(key, out var name, out var problem))
        {
            host.Log.Error(DialogueCommandParser.InvalidKey(key, problem));
            return;
        }
        var character = host.Scenes.Find(name);
        if (character is null)
        {
            host.Log.Warning("POSE_CLEAR character not found : " + name);
            return;
        }
        var skeletons = new List<Skeleton>();
        // Inactive looks are included, so one shown later does not come back still posed.
        character.GetComponentsInChildren(skeletons, includeInactive: true);
        foreach (var skeleton in skeletons)
        {
            skeleton.ClearPose();
        }
        // PoseCommand stored the pose's followDistance here, so clearing the skeletons alone would
        // leave it in force.
        if (character.GetComponent<CharacterFollower>() is { } follower)
        {
            follower.poseDistance = 0f;
        }
    }
}
