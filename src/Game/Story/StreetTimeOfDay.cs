using Game.Player;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// The street follows the story's time of day: the sky, the light on the street (the camera's light)
/// and the lamps take the look of the current step, set at once when the scene starts and blended over
/// <see cref="blendSeconds"/> when the step changes to another time; the camera's dialogue shots show as much of the
/// sky as the look asks (at night, the sky over the roofs).
/// </summary>
public sealed class StreetTimeOfDay : Component
{
    public Camera? cam;
    public List<TimeOfDayLook> looks = [];

    /// <summary>Entries in step order; a step takes the last entry that starts at or before it, Day before the first.</summary>
    public List<StepTimeOfDay> schedule = [];

    public List<SpriteRenderer> lampGlows = [];
    public float blendSeconds = 3f;

    private ProgressManager? _progress;
    private Func<bool>? _hasStep;
    private Action<int, ProgressStepData>? _onStep;
    private TimeOfDayLook? _from;
    private TimeOfDayLook? _to;
    private Color _fromLight = Color.White;
    private float _fromLamps;
    private float _lamps;
    private float _blend = 1f;

    public TimeOfDay Current { get; private set; }

    /// <summary>The time of day of a story step.</summary>
    public TimeOfDay TimeFor(int step)
    {
        var time = TimeOfDay.Day;
        var from = int.MinValue;
        foreach (var entry in schedule)
        {
            if (entry is not null && entry.fromStep <= step && entry.fromStep >= from)
            {
                time = entry.time;
                from = entry.fromStep;
            }
        }
        return time;
    }

    /// <summary>Blends from what shows now to the look of the time; with no blend time, at once.</summary>
    public void ShowTime(TimeOfDay time, bool blend)
    {
        var look = LookOf(time);
        Current = time;
        if (look is null)
        {
            Host.Log.Warning("No look for the time of day: " + time);
            return;
        }
        if (cam.Exists() && cam.GetComponent<NewCameraFollow>() is { } follow)
        {
            follow.skyAboveFeet = look.dialogueSky;
        }
        _fromLight = cam.Exists() ? cam.ambientLight : Color.White;
        _fromLamps = _lamps;
        // Changed again halfway through a blend: it goes on from the sky that shows most.
        _from = _blend < 0.5f ? _from : _to;
        _to = look;
        _blend = blend && blendSeconds > 0f && _from is not null ? 0f : 1f;
        Apply();
    }

    protected override void Start()
    {
        _hasStep ??= HasStep;
        StartRoutine(FollowStory());
    }

    protected override void Update()
    {
        if (_blend >= 1f)
        {
            return;
        }
        _blend = MathF.Min(1f, _blend + Host.Time.deltaTime / blendSeconds);
        Apply();
    }

    protected override void OnDestroy()
    {
        // The progress manager outlives this scene.
        if (_progress.Exists() && _onStep is not null)
        {
            _progress.OnStepChanged -= _onStep;
        }
    }

    private IEnumerator<Wait> FollowStory()
    {
        yield return Wait.Until(_hasStep!);
        _progress = ProgressManager.Instance!;
        _onStep ??= (id, _) => ShowTime(TimeFor(id), blend: true);
        _progress.OnStepChanged += _onStep;
        ShowTime(TimeFor(_progress.CurrentStepID), blend: false);
    }

    private void Apply()
    {
        if (_to is null)
        {
            return;
        }
        var t = _blend * _blend * (3f - 2f * _blend);
        var done = _blend >= 1f;
        if (cam.Exists())
        {
            cam.ambientLight = done ? _to.light : Color.Lerp(_fromLight, _to.light, t);
        }
        _lamps = done ? _to.lamps : _fromLamps + (_to.lamps - _fromLamps) * t;
        foreach (var glow in lampGlows)
        {
            if (glow.Exists())
            {
                glow.color = glow.color.WithAlpha(_lamps);
            }
        }
        ShowSkies(t);
    }

    /// <summary>The lower of the two skies stays opaque and the upper one fades in or out over it.</summary>
    private void ShowSkies(float t)
    {
        var from = _from?.sky;
        var to = _to!.sky;
        var lower = from is not null && to is not null && from.sortingOrder < to.sortingOrder ? from : to;
        foreach (var look in looks)
        {
            var sky = look?.sky;
            if (!sky.Exists())
            {
                continue;
            }
            var alpha = 0f;
            if (sky == lower)
            {
                alpha = 1f;
            }
            else if (sky == to)
            {
                alpha = t;
            }
            else if (sky == from)
            {
                alpha = 1f - t;
            }
            if (sky.color.a != alpha)
            {
                sky.color = sky.color.WithAlpha(alpha);
            }
        }
    }

    private TimeOfDayLook? LookOf(TimeOfDay time)
    {
        foreach (var look in looks)
        {
            if (look is not null && look.time == time)
            {
                return look;
            }
        }
        return null;
    }

    private static bool HasStep() => ProgressManager.Instance.Exists() && ProgressManager.Instance.CurrentStepData is not null;
}
