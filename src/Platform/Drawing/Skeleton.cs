using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// Draws a character rig, posed every frame from its animator: "run" plays the run clip, else "walk"
/// the walk clip, else "idle"; switching clips blends briefly.
/// </summary>
public sealed class Skeleton : Component
{
    private const float BlendSeconds = 0.15f;

    public Rig? rig;
    public Color tint = Color.White;
    public int sortingOrder;

    /// <summary>Defaults to the animator on the same object.</summary>
    public Animator? animator;

    private Rig? _posedRig;
    private int[] _parents = [];
    private int[][] _channelBones = [];
    private float[] _rotation = [];
    private Vector2[] _offset = [];
    private float[] _stretch = [];
    private float[] _phase = [];
    private int _clip = -1;
    private int _previousClip = -1;
    private float _blend = 1f;

    /// <summary>Each bone's placement relative to the object, parents first; read by the renderer.</summary>
    public Matrix3x2[] BoneLocal { get; private set; } = [];

    public int CurrentClip => _clip;

    protected internal override void Awake()
    {
        animator ??= GetComponent<Animator>();
        Prepare();
    }

    protected internal override void OnEnable() => Host.Drawing.World.Add(this);

    protected internal override void OnDisable() => Host.Drawing.World.Remove(this);

    protected internal override void LateUpdate()
    {
        if (rig is null)
        {
            return;
        }
        if (_posedRig != rig)
        {
            Prepare();
        }
        if (animator is null || animator.enabled)
        {
            Advance(Host.Time.deltaTime);
        }
        Pose();
    }

    private void Prepare()
    {
        _posedRig = rig;
        var bones = rig?.bones ?? [];
        var clips = rig?.clips ?? [];
        _parents = new int[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            _parents[i] = rig!.IndexOf(bones[i].parent);
        }
        _channelBones = new int[clips.Count][];
        for (var c = 0; c < clips.Count; c++)
        {
            var channels = clips[c].channels;
            _channelBones[c] = new int[channels.Count];
            for (var k = 0; k < channels.Count; k++)
            {
                _channelBones[c][k] = rig!.IndexOf(channels[k].bone);
            }
        }
        _rotation = new float[bones.Count];
        _offset = new Vector2[bones.Count];
        _stretch = new float[bones.Count];
        _phase = new float[clips.Count];
        BoneLocal = new Matrix3x2[bones.Count];
        _clip = ClipIndex("idle");
        _previousClip = -1;
        _blend = 1f;
        Pose();
    }

    private void Advance(float dt)
    {
        var wanted = animator is not null && animator.GetBool("run") ? ClipIndex("run")
            : animator is not null && animator.GetBool("walk") ? ClipIndex("walk")
            : ClipIndex("idle");
        if (wanted != _clip)
        {
            _previousClip = _clip;
            _clip = wanted;
            _blend = 0f;
        }
        _blend = MathF.Min(1f, _blend + dt / BlendSeconds);
        for (var c = 0; c < _phase.Length; c++)
        {
            var cycle = MathF.Max(0.01f, rig!.clips[c].cycle);
            _phase[c] = (_phase[c] + dt / cycle) % 1f;
        }
    }

    private void Pose()
    {
        Array.Clear(_rotation);
        Array.Clear(_offset);
        Array.Clear(_stretch);
        AddClip(_clip, _blend);
        AddClip(_previousClip, 1f - _blend);
        var bones = rig?.bones;
        if (bones is null)
        {
            return;
        }
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var local = Matrix3x2.CreateScale(1f, 1f + _stretch[i]) *
                Matrix3x2.CreateRotation(_rotation[i] * (MathF.PI / 180f)) *
                Matrix3x2.CreateTranslation(b.pivot + _offset[i]);
            var parent = _parents[i];
            BoneLocal[i] = parent >= 0 && parent < i ? local * BoneLocal[parent] : local;
        }
    }

    private void AddClip(int clipIndex, float weight)
    {
        if (clipIndex < 0 || weight <= 0f)
        {
            return;
        }
        var channels = rig!.clips[clipIndex].channels;
        var bonesOf = _channelBones[clipIndex];
        var phase = _phase[clipIndex];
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

    private int ClipIndex(string clipName)
    {
        var clips = rig?.clips;
        if (clips is null)
        {
            return -1;
        }
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i].name == clipName)
            {
                return i;
            }
        }
        return -1;
    }
}
