using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// Draws a character rig, posed every frame from its animator: "run" plays the run clip, else "walk"
/// the walk clip, else "idle"; switching clips blends briefly. A walk or run goes through its cycle as
/// far as the body has moved, so its feet keep to the ground at any speed; standing still (or moved by
/// a jump) it keeps its own time. A walk as fast as a run is drawn as the run: at that speed walking
/// legs would have to blur.
/// </summary>
public sealed class Skeleton : Component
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

    /// <summary>Each bone's placement relative to the object, parents first; read by the renderer.</summary>
    public Matrix3x2[] BoneLocal { get; private set; } = [];

    public int CurrentClip => _clip;

    /// <summary>How many times a foot has come down in a walk or run so far; footsteps count on it.</summary>
    public int Footfalls { get; private set; }

    protected internal override void Awake()
    {
        animator ??= GetComponent<Animator>();
        Prepare();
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
        if (animator is null || animator.enabled)
        {
            Advance(Host.Time.deltaTime);
        }
        Pose();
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
        Pose();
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

    private void Pose()
    {
        if (_poser is null)
        {
            return;
        }
        _poser.Begin();
        _poser.Add(_clip, _clip >= 0 ? _phase[_clip] : 0f, _blend);
        _poser.Add(_previousClip, _previousClip >= 0 ? _phase[_previousClip] : 0f, 1f - _blend);
        _poser.End(BoneLocal);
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
