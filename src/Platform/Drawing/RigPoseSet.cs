/*
 * Holds named poses and worn drawings that several rigs can list, so they are written once. A rig
 * asks its sets in list order through the two lookups and takes the first result that is not null.
 * Validation here covers only what the set can tell by itself: names, ranges and timings. Whether
 * the bones named here exist depends on the rig, so Rig.Validate checks that for each set it
 * lists.
 */
using Platform.Content;

namespace Platform.Drawing;

/// <summary>Poses that rigs share: a rig lists the sets it can take, and has every pose they hold.</summary>
public sealed class RigPoseSet : DataAsset, IContentValidator
{
    public List<RigPose> poses = [];

    /// <summary>What its characters can wear over their drawings (a scarf, a plaster, scratches): each hung from a bone, shown while worn.</summary>
    public List<RigBone> worn = [];

    /// <summary>
    /// Exact, case-sensitive match in list order; null lets Rig.Worn go on to its next set.
    /// </summary>
    public RigBone? Worn(string item)
    {
        foreach (var thing in worn)
        {
            if (thing.name == item)
            {
                return thing;
            }
        }
        return null;
    }

    /// <summary>
    /// The first pose of that name wins, which Validate relies on to detect repeats.
    /// </summary>
    public RigPose? Find(string poseName)
    {
        foreach (var pose in poses)
        {
            if (pose.name == poseName)
            {
                return pose;
            }
        }
        return null;
    }

    public void Validate(ContentErrorSink errors)
    {
        for (var w = 0; w < worn.Count; w++)
        {
            if (worn[w].name.Length == 0 || worn[w].parent.Length == 0)
            {
                errors.Error($"{nameof(worn)}[{w}].{nameof(RigBone.parent)}", "a worn thing needs a name and the bone it hangs from");
            }
            DrawingNumbers.Check(errors, $"{nameof(worn)}[{w}].{nameof(RigBone.pivot)}", worn[w].pivot);
        }
        for (var p = 0; p < poses.Count; p++)
        {
            var pose = poses[p];
            var at = $"{nameof(poses)}[{p}].";
            if (pose.name.Length == 0)
            {
                errors.Error(at + nameof(RigPose.name), "a pose needs a name");
            }
            else if (Find(pose.name) != pose)
            {
                // Compares by reference: with "sit" at 0 and 2, Find returns poses[0], so only
                // poses[2] is reported.
                errors.Error(at + nameof(RigPose.name), $"the pose \"{pose.name}\" is named twice");
            }
            // Both ends are allowed; 0 passes as a blend without duration.
            if (pose.blendSeconds < 0f || pose.blendSeconds > 10f)
            {
                errors.Error(at + nameof(RigPose.blendSeconds), "a pose blends in within 0 to 10 seconds");
            }
            if (pose.cycle <= 0f)
            {
                errors.Error(at + nameof(RigPose.cycle), "a pose's cycle lasts longer than 0 seconds");
            }
            DrawingNumbers.Check(errors, at + nameof(RigPose.partnerDistance), pose.partnerDistance);
            DrawingNumbers.Check(errors, at + nameof(RigPose.seat), pose.seat);
            for (var k = 0; k < pose.channels.Count; k++)
            {
                // The prefix ends in a dot because the check appends the field name, giving
                // "poses[2].channels[0].rotate".
                RigChannelNumbers.Check(errors, $"{at}{nameof(RigPose.channels)}[{k}].", pose.channels[k]);
            }
            for (var k = 0; k < pose.props.Count; k++)
            {
                var prop = pose.props[k];
                var field = $"{at}{nameof(RigPose.props)}[{k}].";
                // Only emptiness is tested here; the parent is looked up among a rig's bones in
                // Rig.CheckPoses.
                if (prop.name.Length == 0 || prop.parent.Length == 0)
                {
                    errors.Error(field + nameof(RigBone.parent), "a prop needs a name and the bone it hangs from");
                }
                DrawingNumbers.Check(errors, field + nameof(RigBone.pivot), prop.pivot);
                DrawingNumbers.Check(errors, field + nameof(RigBone.rotation), prop.rotation);
            }
        }
    }
}
