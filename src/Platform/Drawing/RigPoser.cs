using System.Numerics;

namespace Platform.Drawing;

/// <summary>
/// Poses one rig from weighted clips at given phases: the bone and channel lookups are made once, and
/// a pose reuses its buffers, so posing every frame allocates nothing.
/// </summary>
public sealed class RigPoser
{
    private readonly Rig _rig;
    private readonly int[] _parents;
    private readonly int[][] _channelBones;
    private readonly float[] _rotation;
    private readonly Vector2[] _offset;
    private readonly float[] _stretch;
    private readonly int[] _laidBy;
    private readonly Dictionary<RigPose, int[]> _poseBones = [];
    private readonly Dictionary<RigPose, int[]> _propParents = [];
    private readonly int _hips;
    private int _lay;

    public RigPoser(Rig rig)
    {
        _rig = rig;
        var bones = rig.bones;
        _parents = new int[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            _parents[i] = rig.IndexOf(bones[i].parent);
        }
        _channelBones = new int[rig.clips.Count][];
        for (var c = 0; c < rig.clips.Count; c++)
        {
            var channels = rig.clips[c].channels;
            _channelBones[c] = new int[channels.Count];
            for (var k = 0; k < channels.Count; k++)
            {
                _channelBones[c][k] = rig.IndexOf(channels[k].bone);
            }
        }
        _rotation = new float[bones.Count];
        _offset = new Vector2[bones.Count];
        _stretch = new float[bones.Count];
        _laidBy = new int[bones.Count];
        _hips = rig.IndexOf("hips");
    }

    public Rig Rig => _rig;

    /// <summary>Starts a pose from the rest position.</summary>
    public void Begin()
    {
        Array.Clear(_rotation);
        Array.Clear(_offset);
        Array.Clear(_stretch);
    }

    /// <summary>Adds a clip at a phase (0 to 1 through its cycle) with a weight; a missing clip adds nothing.</summary>
    public void Add(int clipIndex, float phase, float weight)
    {
        if (clipIndex < 0 || weight <= 0f)
        {
            return;
        }
        var channels = _rig.clips[clipIndex].channels;
        var bonesOf = _channelBones[clipIndex];
        for (var k = 0; k < channels.Count; k++)
        {
            var bone = bonesOf[k];
            if (bone < 0)
            {
                continue;
            }
            var ch = channels[k];
            var wave = MathF.Sin((phase * ch.frequency + ch.phase) * MathF.Tau);
            _rotation[bone] += weight * (ch.rotateBias + ch.rotate * wave);
            _offset[bone] += weight * new Vector2(ch.moveX * wave + ch.offset.X, ch.moveY * wave + ch.offset.Y);
            _stretch[bone] += weight * ch.scaleY * wave;
        }
    }

    /// <summary>
    /// Lays a pose over what was added, with a weight: the bones it names turn from the motion to the pose
    /// by that much, the others keep the motion. Its moves are in hip heights.
    /// </summary>
    public void Lay(RigPose pose, float phase, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        var bonesOf = BonesOf(pose);
        var channels = pose.channels;
        var hip = _rig.HipHeight;
        _lay++;
        for (var k = 0; k < channels.Count; k++)
        {
            var bone = bonesOf[k];
            if (bone < 0)
            {
                continue;
            }
            if (_laidBy[bone] != _lay)
            {
                // The first channel of a bone takes it from the motion; more channels of it add up.
                _laidBy[bone] = _lay;
                _rotation[bone] *= 1f - weight;
                _offset[bone] *= 1f - weight;
                _stretch[bone] *= 1f - weight;
            }
            var ch = channels[k];
            var wave = MathF.Sin((phase * ch.frequency + ch.phase) * MathF.Tau);
            _rotation[bone] += weight * (ch.rotateBias + ch.rotate * wave);
            _offset[bone] += weight * hip * new Vector2(ch.moveX * wave + ch.offset.X, ch.moveY * wave + ch.offset.Y);
            _stretch[bone] += weight * ch.scaleY * wave;
        }
        if (pose.seat > 0f && _hips >= 0)
        {
            _offset[_hips].Y += weight * (pose.seat - hip);
        }
    }

    /// <summary>Where a pose's props are, relative to the rig's origin, from the bones as <see cref="End"/> placed them.</summary>
    public void PlaceProps(RigPose pose, Matrix3x2[] boneLocal, Matrix3x2[] propLocal)
    {
        if (!_propParents.TryGetValue(pose, out var parents))
        {
            parents = new int[pose.props.Count];
            for (var i = 0; i < parents.Length; i++)
            {
                parents[i] = _rig.IndexOf(pose.props[i].parent);
            }
            _propParents[pose] = parents;
        }
        for (var i = 0; i < parents.Length && i < propLocal.Length; i++)
        {
            var prop = pose.props[i];
            var local = Matrix3x2.CreateRotation(prop.rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(prop.pivot);
            propLocal[i] = parents[i] >= 0 ? local * boneLocal[parents[i]] : local;
        }
    }

    /// <summary>The bone of each channel of a pose, looked up on its first use.</summary>
    private int[] BonesOf(RigPose pose)
    {
        if (!_poseBones.TryGetValue(pose, out var bonesOf))
        {
            bonesOf = new int[pose.channels.Count];
            for (var k = 0; k < bonesOf.Length; k++)
            {
                bonesOf[k] = _rig.IndexOf(pose.channels[k].bone);
            }
            _poseBones[pose] = bonesOf;
        }
        return bonesOf;
    }

    /// <summary>Each bone's placement relative to the rig's origin, parents first.</summary>
    public void End(Matrix3x2[] boneLocal)
    {
        var bones = _rig.bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var local = Matrix3x2.CreateScale(1f, 1f + _stretch[i]) *
                Matrix3x2.CreateRotation((_rotation[i] + bones[i].rotation) * (MathF.PI / 180f)) *
                Matrix3x2.CreateTranslation(bones[i].pivot + _offset[i]);
            var parent = _parents[i];
            boneLocal[i] = parent >= 0 && parent < i ? local * boneLocal[parent] : local;
        }
    }
}
