using Platform.Content;

namespace Platform.Drawing;

/// <summary>A character's skeleton: bones in parent-first order, and its motions.</summary>
public sealed class Rig : DataAsset, IContentValidator
{
    public List<RigBone> bones = [];
    public List<RigClip> clips = [];

    /// <summary>The poses it can take (<see cref="Pose"/>).</summary>
    public List<RigPoseSet> poseSets = [];

    private RigGait? _gait;

    /// <summary>How its clips cover ground, measured on first use.</summary>
    public RigGait Gait => _gait ??= RigGait.Measure(this);

    /// <summary>
    /// Bones are named once and hang from a bone listed before them; motions move bones that are there. A
    /// bone whose parent is missing would be drawn at the rig's origin, a motion of a missing bone moves nothing.
    /// </summary>
    public void Validate(ContentErrorSink errors)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var at = $"{nameof(bones)}[{i}].";
            if (bone.name.Length == 0)
            {
                errors.Error(at + nameof(RigBone.name), "a bone needs a name");
            }
            else if (IndexOf(bone.name) != i)
            {
                errors.Error(at + nameof(RigBone.name), $"the bone \"{bone.name}\" is named twice (first as bones[{IndexOf(bone.name)}])");
            }
            var parent = IndexOf(bone.parent);
            if (bone.parent.Length > 0 && parent < 0)
            {
                errors.Error(at + nameof(RigBone.parent), $"names no bone of this rig: \"{bone.parent}\"");
            }
            else if (bone.parent.Length > 0 && parent >= i)
            {
                errors.Error(at + nameof(RigBone.parent), $"\"{bone.parent}\" is this bone or listed after it: a bone hangs from one listed before it");
            }
            DrawingNumbers.Check(errors, at + nameof(RigBone.pivot), bone.pivot);
            DrawingNumbers.Check(errors, at + nameof(RigBone.rotation), bone.rotation);
        }
        for (var c = 0; c < clips.Count; c++)
        {
            for (var k = 0; k < clips[c].channels.Count; k++)
            {
                var channel = clips[c].channels[k];
                var at = $"{nameof(clips)}[{c}].{nameof(RigClip.channels)}[{k}].";
                if (IndexOf(channel.bone) < 0)
                {
                    errors.Error(at + nameof(RigChannel.bone), $"names no bone of this rig: \"{channel.bone}\"");
                }
                RigChannelNumbers.Check(errors, at, channel);
            }
        }
        for (var s = 0; s < poseSets.Count; s++)
        {
            CheckPoses(errors, s);
        }
    }

    /// <summary>A pose of a set moves bones this rig has, and its props and the things worn hang from them.</summary>
    private void CheckPoses(ContentErrorSink errors, int set)
    {
        var poses = poseSets[set]?.poses;
        if (poses is null)
        {
            return;
        }
        var at = $"{nameof(poseSets)}[{set}]";
        foreach (var pose in poses)
        {
            foreach (var channel in pose.channels)
            {
                if (IndexOf(channel.bone) < 0)
                {
                    errors.Error(at, $"the pose \"{pose.name}\" of \"{poseSets[set].id}\" moves a bone this rig lacks: \"{channel.bone}\"");
                }
            }
            foreach (var prop in pose.props)
            {
                if (IndexOf(prop.parent) < 0)
                {
                    errors.Error(at, $"the pose \"{pose.name}\" of \"{poseSets[set].id}\" hangs its prop \"{prop.name}\" from a bone this rig lacks: \"{prop.parent}\"");
                }
            }
        }
        foreach (var thing in poseSets[set].worn)
        {
            if (IndexOf(thing.parent) < 0)
            {
                errors.Error(at, $"\"{thing.name}\", worn in \"{poseSets[set].id}\", hangs from a bone this rig lacks: \"{thing.parent}\"");
            }
        }
    }

    /// <summary>A thing of that name its characters can wear, from its sets (the first that has it), or null.</summary>
    public RigBone? Worn(string item)
    {
        foreach (var set in poseSets)
        {
            if (set?.Worn(item) is { } thing)
            {
                return thing;
            }
        }
        return null;
    }

    /// <summary>The pose of that name from its sets (the first set that has it), or null when it cannot take it.</summary>
    public RigPose? Pose(string poseName)
    {
        foreach (var set in poseSets)
        {
            if (set?.Find(poseName) is { } pose)
            {
                return pose;
            }
        }
        return null;
    }

    /// <summary>How high its hips stand above its feet: a pose's moves are measured in it.</summary>
    public float HipHeight
    {
        get
        {
            var hips = IndexOf("hips");
            return hips >= 0 ? MathF.Max(0.1f, bones[hips].pivot.Y) : 1f;
        }
    }

    public int IndexOf(string boneName)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].name == boneName)
            {
                return i;
            }
        }
        return -1;
    }

    public RigClip? Clip(string clipName)
    {
        foreach (var clip in clips)
        {
            if (clip.name == clipName)
            {
                return clip;
            }
        }
        return null;
    }
}
