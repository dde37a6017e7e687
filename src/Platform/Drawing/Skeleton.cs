using System.Numerics;
using Platform.Content;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// Draws a character rig, posed every frame from its animator: "run" plays the run clip, else "walk"
/// the walk clip, else "idle"; switching clips blends briefly. A walk or run goes through its cycle as
/// far as the body has moved, so its feet keep to the ground at any speed; standing still (or moved by
/// a jump) it keeps its own time. A walk as fast as a run is drawn as the run: at that speed walking
/// legs would have to blur. A pose (<see cref="SetPose"/>) is laid over the motion, blended in and out over
/// its own time, with the props it holds; walking clears a pose that cannot walk.
/// </summary>
public sealed class Skeleton : Component, IContentValidator
{
    private const float BlendSeconds = 0.15f;

    // Moved further than this in a frame, the body was put somewhere, not walked there.
    private const float MaxStepPerFrame = 1f;

    // A walk faster than this share of the run's own pace (its stride over its cycle) is drawn as the run.
    private const float WalkAsRunAbove = 0.8f;

    public Rig? rig;
    public Color tint = Color.White;
    public int sortingOrder;

    /// <summary>Defaults to the animator on the same object.</summary>
    public Animator? animator;

    /// <summary>What it wears over its drawings (a scarf, a plaster): things its rig's pose sets have.</summary>
    public List<string> wearing = [];

    /// <summary>A pose of its rig it is already in when it wakes (one seated from the start); empty for none.</summary>
    public string startPose = "";

    private RigPoser? _poser;
    private float[] _phase = [];
    private int _idle = -1;
    private int _walk = -1;
    private int _run = -1;
    private int _clip = -1;
    private int _previousClip = -1;
    private float _blend = 1f;
    private bool _advanced;
    private float _lastX;
    private RigPose? _pose;
    private float _poseIn;
    private RigPose? _leaving;
    private float _leavingIn;
    private float _posePhase;
    private RigBone[] _worn = [];
    private int[] _wornParents = [];

    /// <summary>
    /// The world box around the figure as it is posed now: its bones' drawings, what it holds and what it wears. The
    /// shadow on the ground and a spirit's glow are left out: they are light, not the body.
    /// </summary>
    public RectF Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var world = transform.localToWorldMatrix;
        if (rig is not null && BoneLocal.Length == rig.bones.Count)
        {
            for (var i = 0; i < rig.bones.Count; i++)
            {
                var bone = rig.bones[i];
                if (bone.name is not ("shadow" or "glow"))
                {
                    Extend(bone.art, BoneLocal[i] * world, ref min, ref max);
                }
            }
        }
        for (var i = 0; _pose is not null && PoseWeight > 0f && i < _pose.props.Count && i < PropLocal.Length; i++)
        {
            Extend(_pose.props[i].art, PropLocal[i] * world, ref min, ref max);
        }
        for (var i = 0; i < _worn.Length && i < WornLocal.Length; i++)
        {
            Extend(_worn[i].art, WornLocal[i] * world, ref min, ref max);
        }
        return min.X > max.X ? new RectF(world.Translation.X, world.Translation.Y, 0f, 0f) : new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Each bone's placement relative to the object, parents first; read by the renderer.</summary>
    public Matrix3x2[] BoneLocal { get; private set; } = [];

    public int CurrentClip => _clip;

    /// <summary>The pose it is in or going into; null once cleared (it may still be blending out).</summary>
    public RigPose? Pose => _pose;

    /// <summary>How far the pose is in, 0 to 1, eased.</summary>
    public float PoseWeight => Eased(_pose, _poseIn);

    /// <summary>The pose it is leaving, blending out, and how much of it is left.</summary>
    public RigPose? LeavingPose => _leaving;

    public float LeavingWeight => Eased(_leaving, _leavingIn);

    /// <summary>Where the props of <see cref="Pose"/> and of <see cref="LeavingPose"/> are, relative to the object; read by the renderer.</summary>
    public Matrix3x2[] PropLocal { get; private set; } = [];

    public Matrix3x2[] LeavingPropLocal { get; private set; } = [];

    /// <summary>The things it wears, and where they are relative to the object; read by the renderer.</summary>
    public RigBone[] Worn => _worn;

    public Matrix3x2[] WornLocal { get; private set; } = [];

    /// <summary>Puts a thing on or takes it off; false when its rig has no such thing to wear.</summary>
    public bool Wear(string item, bool on)
    {
        var has = wearing.Contains(item);
        if (on && !has)
        {
            wearing.Add(item);
        }
        else if (!on && has)
        {
            wearing.Remove(item);
        }
        Dress();
        return rig?.Worn(item) is not null;
    }

    /// <summary>A start pose its rig lacks would leave it standing.</summary>
    public void Validate(ContentErrorSink errors)
    {
        if (startPose.Length > 0 && rig is not null && rig.Pose(startPose) is null)
        {
            errors.Error(nameof(startPose), $"\"{startPose}\" is no pose of the rig \"{rig.id}\"");
        }
        for (var i = 0; i < wearing.Count; i++)
        {
            if (rig is not null && rig.Worn(wearing[i]) is null)
            {
                errors.Error($"{nameof(wearing)}[{i}]", $"\"{wearing[i]}\" is nothing the rig \"{rig.id}\" can wear");
            }
        }
    }

    /// <summary>Goes into the rig's pose of that name from where it is (or is in it at once); false when the rig has no such pose.</summary>
    public bool SetPose(string poseName, bool atOnce = false)
    {
        var pose = rig?.Pose(poseName);
        if (pose is null)
        {
            return false;
        }
        if (pose != _pose)
        {
            Leave();
            _pose = pose;
            _poseIn = 0f;
            PropLocal = pose.props.Count > 0 ? new Matrix3x2[pose.props.Count] : [];
        }
        if (atOnce)
        {
            _poseIn = 1f;
            _leaving = null;
            Lay();
        }
        return true;
    }

    /// <summary>Blends out of the pose it is in, back to its motions.</summary>
    public void ClearPose() => Leave();

    /// <summary>How many times a foot has come down in a walk or run so far; footsteps count on it.</summary>
    public int Footfalls { get; private set; }

    protected internal override void Awake()
    {
        animator ??= GetComponent<Animator>();
        Prepare();
        if (startPose.Length > 0)
        {
            SetPose(startPose, atOnce: true);
        }
    }

    protected internal override void OnEnable()
    {
        Host.Drawing.World.Add(this);
        // Shown again somewhere else: the first frame there is no step.
        _advanced = false;
    }

    protected internal override void OnDisable() => Host.Drawing.World.Remove(this);

    protected internal override void LateUpdate()
    {
        if (rig is null)
        {
            return;
        }
        if (_poser?.Rig != rig)
        {
            Prepare();
        }
        var dt = Host.Time.deltaTime;
        if (animator is null || animator.enabled)
        {
            Advance(dt);
        }
        BlendPoses(dt);
        Lay();
    }

    private void Prepare()
    {
        _poser = rig is null ? null : new RigPoser(rig);
        _phase = new float[rig?.clips.Count ?? 0];
        BoneLocal = new Matrix3x2[rig?.bones.Count ?? 0];
        _idle = ClipIndex("idle");
        _walk = ClipIndex("walk");
        _run = ClipIndex("run");
        _clip = _idle;
        _previousClip = -1;
        _blend = 1f;
        _advanced = false;
        Dress();
        // A look changed in a pose keeps it when its rig has it too.
        var pose = _pose;
        _pose = null;
        _leaving = null;
        if (pose is not null && rig?.Pose(pose.name) is { } same)
        {
            _pose = same;
            _poseIn = 1f;
            PropLocal = new Matrix3x2[same.props.Count];
        }
        Lay();
    }

    private void Advance(float dt)
    {
        var x = transform.position.X;
        var moved = _advanced ? MathF.Abs(x - _lastX) : 0f;
        if (moved > MaxStepPerFrame)
        {
            moved = 0f;
        }
        _lastX = x;
        var gait = rig!.Gait;
        var scale = MathF.Abs(transform.localToWorldMatrix.M11);
        var wanted = Wanted(gait, dt > 0f ? moved / dt : 0f, scale);
        if (wanted != _idle && _pose is { walks: false })
        {
            Leave();
        }
        if (!_advanced)
        {
            // Its first frame in view: already in the motion it was set to, not blending in from standing.
            _clip = wanted;
            _blend = 1f;
            _advanced = true;
        }
        else if (wanted != _clip)
        {
            _previousClip = _clip;
            _clip = wanted;
            _blend = 0f;
        }
        _blend = MathF.Min(1f, _blend + dt / BlendSeconds);
        for (var c = 0; c < _phase.Length; c++)
        {
            var stride = gait.Stride(c) * scale;
            var step = stride > 0f && moved > 0f ? moved / stride : dt / MathF.Max(0.01f, rig.clips[c].cycle);
            var before = _phase[c];
            _phase[c] = (before + step) % 1f;
            if (c == _clip)
            {
                CountFootfalls(gait.Footfalls(c), before, before + step);
            }
        }
    }

    private int Wanted(RigGait gait, float speed, float scale)
    {
        if (animator is not null && animator.GetBool("run"))
        {
            return _run;
        }
        if (animator is null || !animator.GetBool("walk"))
        {
            return _idle;
        }
        var runPace = _run >= 0 ? gait.Stride(_run) * scale / MathF.Max(0.01f, rig!.clips[_run].cycle) : 0f;
        return runPace > 0f && speed > WalkAsRunAbove * runPace ? _run : _walk;
    }

    /// <summary>Footfalls of the clip passed between two phases (the second may run past 1).</summary>
    private void CountFootfalls(float[] landings, float from, float to)
    {
        for (var lap = 0f; lap < to; lap += 1f)
        {
            foreach (var at in landings)
            {
                var phase = lap + at;
                if (phase > from && phase <= to)
                {
                    Footfalls++;
                }
            }
        }
    }

    private void Lay()
    {
        if (_poser is null)
        {
            return;
        }
        _poser.Begin();
        _poser.Add(_clip, _clip >= 0 ? _phase[_clip] : 0f, _blend);
        _poser.Add(_previousClip, _previousClip >= 0 ? _phase[_previousClip] : 0f, 1f - _blend);
        if (_leaving is not null)
        {
            _poser.Lay(_leaving, _posePhase, LeavingWeight);
        }
        if (_pose is not null)
        {
            _poser.Lay(_pose, _posePhase, PoseWeight);
        }
        _poser.End(BoneLocal);
        for (var i = 0; i < _worn.Length; i++)
        {
            var thing = _worn[i];
            WornLocal[i] = Matrix3x2.CreateRotation(thing.rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(thing.pivot) *
                (_wornParents[i] >= 0 ? BoneLocal[_wornParents[i]] : Matrix3x2.Identity);
        }
        if (_pose is { props.Count: > 0 })
        {
            _poser.PlaceProps(_pose, BoneLocal, PropLocal);
        }
        if (_leaving is { props.Count: > 0 })
        {
            _poser.PlaceProps(_leaving, BoneLocal, LeavingPropLocal);
        }
    }

    /// <summary>The things worn, as its rig has them (those it has not are left off).</summary>
    private void Dress()
    {
        var things = new List<RigBone>();
        foreach (var item in wearing)
        {
            if (rig?.Worn(item) is { } thing)
            {
                things.Add(thing);
            }
        }
        _worn = [.. things];
        _wornParents = new int[_worn.Length];
        for (var i = 0; i < _worn.Length; i++)
        {
            _wornParents[i] = rig!.IndexOf(_worn[i].parent);
        }
        WornLocal = new Matrix3x2[_worn.Length];
    }

    private void Leave()
    {
        if (_pose is null)
        {
            return;
        }
        _leaving = _pose;
        _leavingIn = _poseIn;
        (LeavingPropLocal, PropLocal) = (PropLocal, LeavingPropLocal);
        _pose = null;
    }

    private void BlendPoses(float dt)
    {
        if (_pose is not null)
        {
            _poseIn = MathF.Min(1f, _poseIn + Step(_pose, dt));
            _posePhase = (_posePhase + dt / _pose.cycle) % 1f;
        }
        if (_leaving is not null)
        {
            _leavingIn -= Step(_leaving, dt);
            if (_leavingIn <= 0f)
            {
                _leaving = null;
            }
        }
    }

    private static float Step(RigPose pose, float dt) => pose.blendSeconds > 0f ? dt / pose.blendSeconds : 1f;

    /// <summary>Eased in and out, so a pose starts and settles softly.</summary>
    private static float Eased(RigPose? pose, float t)
    {
        if (pose is null)
        {
            return 0f;
        }
        var x = Math.Clamp(t, 0f, 1f);
        return x * x * (3f - 2f * x);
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

    private static void Extend(Art? art, Matrix3x2 place, ref Vector2 min, ref Vector2 max)
    {
        if (art is null)
        {
            return;
        }
        var box = art.Bounds();
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(box.X, box.Y), new(box.XMax, box.Y), new(box.X, box.YMax), new(box.XMax, box.YMax)])
        {
            var p = Vector2.Transform(corner, place);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }
}
