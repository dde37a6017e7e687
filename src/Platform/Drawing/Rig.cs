using Platform.Content;

namespace Platform.Drawing;

/// <summary>A character's skeleton: bones in parent-first order, and its motions.</summary>
public sealed class Rig : DataAsset
{
    public List<RigBone> bones = [];
    public List<RigClip> clips = [];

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
