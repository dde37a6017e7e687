using Game.Characters;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>
/// "POSE:who:pose[:partner]": every look of the character goes into the pose (blending in). Beside a partner
/// it steps to the pose's distance from him on the side it stands (or behind him), and faces him or the way he faces; a
/// follower held by the pose keeps that close to the player.
/// </summary>
public sealed class PoseCommand : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        var host = runner.Host;
        if (!DialogueCommandParser.TryParsePose(key, out var name, out var poseName, out var partnerName, out var problem))
        {
            host.Log.Error(DialogueCommandParser.InvalidKey(key, problem));
            return;
        }
        var character = host.Scenes.Find(name);
        if (character is null)
        {
            host.Log.Warning("POSE character not found : " + name);
            return;
        }
        var skeletons = new List<Skeleton>();
        character.GetComponentsInChildren(skeletons, includeInactive: true);
        RigPose? pose = null;
        foreach (var skeleton in skeletons)
        {
            if (skeleton.SetPose(poseName))
            {
                pose ??= skeleton.Pose;
            }
        }
        if (pose is null)
        {
            host.Log.Warning($"POSE \"{poseName}\" is not a pose of {name}");
            return;
        }
        var follower = character.GetComponent<CharacterFollower>();
        if (follower is not null)
        {
            follower.poseDistance = pose.followDistance;
        }
        if (partnerName.Length > 0)
        {
            StandBeside(host.Scenes.Find(partnerName), character, pose);
        }
    }

    private static void StandBeside(SceneObject? partner, SceneObject character, RigPose pose)
    {
        if (partner is null)
        {
            return;
        }
        var at = partner.transform.position;
        var here = character.transform.position;
        var partnerRight = partner.transform.localToWorldMatrix.M11 >= 0f;
        // On the side it stands now (level with him, or led by him, the side behind his back).
        var behind = partnerRight ? -1f : 1f;
        var side = pose.behind || here.X == at.X ? behind : here.X > at.X ? 1f : -1f;
        var hips = partner.GetComponentInChildren<Skeleton>()?.rig?.HipHeight ?? 1f;
        var scale = MathF.Abs(partner.transform.localToWorldMatrix.M11);
        character.transform.position = here with { X = at.X + side * pose.partnerDistance * hips * scale };
        Facing.TurnCharacter(character, pose.facesPartner ? side < 0f : partnerRight);
    }
}
