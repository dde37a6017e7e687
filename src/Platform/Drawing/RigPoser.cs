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
            _offset[bone] += weight * new Vector2(ch.moveX * wave, ch.moveY * wave);
            _stretch[bone] += weight * ch.scaleY * wave;
        }
    }

    /// <summary>Each bone's placement relative to the rig's origin, parents first.</summary>
    public void End(Matrix3x2[] boneLocal)
    {
        var bones = _rig.bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var local = Matrix3x2.CreateScale(1f, 1f + _stretch[i]) *
                Matrix3x2.CreateRotation(_rotation[i] * (MathF.PI / 180f)) *
                Matrix3x2.CreateTranslation(bones[i].pivot + _offset[i]);
            var parent = _parents[i];
            boneLocal[i] = parent >= 0 && parent < i ? local * boneLocal[parent] : local;
        }
    }
}
