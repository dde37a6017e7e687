using System.Numerics;
using Game.Dialogue;
using Platform.Drawing;
using Platform.Input;
using Platform.Physics;
using Platform.Scenes;

namespace Game.Player;

/// <summary>
/// The keyboard's way to a thing tapped in the world (its <see cref="ITapTarget"/> on the same object): while
/// Amir stands free within reach of it, and a click on it would reach it, E, Enter or Up tap it as the click
/// would, and its key cap shows beside it. Of several within reach, only the nearest takes the key and shows its cap. Off with its object (a
/// house that is not the target, the story's point on the delivery step).
/// </summary>
public sealed class KeyTap : Component
{
    private static readonly List<KeyTap> Shown = [];
    private static KeyTap? _chosen;
    private static long _chosenOnFrame = -1;
    private static object? _chosenInHost;

    /// <summary>Drawn beside the thing while a key would tap it (switched by its enabled flag, which costs nothing per switch).</summary>
    public SpriteRenderer? hint;

    /// <summary>How far from the thing, along the street, the player may stand for a key to reach it.</summary>
    public float reach = 3.5f;

    private ITapTarget? _target;
    private Collider2D? _area;

    /// <summary>The key would tap this one now.</summary>
    public bool Chosen => ChosenNow() == this;

    /// <summary>The keys that tap: E, Enter and Up.</summary>
    public static bool TapKeyWentDown(InputState input) =>
        input.KeyWentDown(Key.E) || input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Up);

    protected override void Awake()
    {
        _target = GetComponent<ITapTarget>();
        _area = GetComponent<Collider2D>();
    }

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable()
    {
        Shown.Remove(this);
        if (_chosen == this)
        {
            _chosen = null;
        }
    }

    protected override void Update()
    {
        var chosen = Chosen;
        if (hint.Exists() && hint.enabled != chosen)
        {
            hint.enabled = chosen;
        }
        if (chosen && TapKeyWentDown(Host.Input))
        {
            _target!.Tap();
        }
    }

    /// <summary>How far Amir stands from it, or null when a key does not reach it now.</summary>
    private float? DistanceToPlayer()
    {
        if (_target is null || !_target.TakesTap)
        {
            return null;
        }
        var runner = NewDialogueManager.Instance;
        if (!runner.Exists() || !runner.player.Exists())
        {
            return null;
        }
        var player = runner.player;
        // Amir stands free: no dialogue panel up (Enter also closes its last line), no walk of the game's own under way.
        if (!player.canMove || player.isAutoMoving || (runner.panel.Exists() && runner.panel.activeSelf))
        {
            return null;
        }
        var distance = MathF.Abs(player.transform.position.X - transform.position.X);
        return distance <= reach && !Covered() ? distance : null;
    }

    /// <summary>A click on it would land on the interface instead (a fade's cover, a panel): then a key does not reach it either.</summary>
    private bool Covered()
    {
        var camera = Host.MainCamera;
        if (camera is null)
        {
            return true;
        }
        var at = _area.Exists() ? new Vector3(_area.WorldBounds.Center, 0f) : transform.position;
        var seen = camera.WorldToViewportPoint(at);
        return Host.Ui.HitTest(ViewGeometry.ViewportToCanvas(new Vector2(seen.X, seen.Y))) is not null;
    }

    /// <summary>The nearest within reach, worked out once a frame for all of them.</summary>
    private KeyTap? ChosenNow()
    {
        var frame = Host.Time.frameCount;
        if (_chosenOnFrame == frame && _chosenInHost == Host)
        {
            return _chosen;
        }
        _chosenOnFrame = frame;
        _chosenInHost = Host;
        _chosen = null;
        var best = float.MaxValue;
        for (var i = 0; i < Shown.Count; i++)
        {
            var tap = Shown[i];
            if (tap.Host != Host || tap.DistanceToPlayer() is not { } distance || distance >= best)
            {
                continue;
            }
            best = distance;
            _chosen = tap;
        }
        return _chosen;
    }
}
