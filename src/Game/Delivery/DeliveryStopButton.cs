using System.Numerics;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// A place of the delivery round: its pulsing marker and a tap area on its own object. A tap, unless one
/// is still being handled, walks the player to the stop point on his side of the place and then does the
/// place's work.
/// </summary>
public abstract class DeliveryStopButton : Component, ITapTarget
{
    public SceneObject? spriteButton;
    public float speed = 5f;
    public float amount = 0.1f;
    public Vector3 startScale;
    public bool isBusy;

    protected abstract Transform? LeftStop { get; }

    protected abstract Transform? RightStop { get; }

    /// <summary>Between the two stop points, both ends included, in x only; they may be authored in either order.</summary>
    public bool IsBetweenPoints(Transform player)
    {
        if (!LeftStop.Exists() || !RightStop.Exists())
        {
            return false;
        }
        var x = player.position.X;
        var ax = LeftStop.position.X;
        var bx = RightStop.position.X;
        return MathF.Min(ax, bx) <= x && x <= MathF.Max(ax, bx);
    }

    /// <summary>The near side: the left point for a player left of the place, the right one otherwise (equal x too).</summary>
    public Vector3 GetStopPoint(Transform player)
    {
        var stop = player.position.X < transform.position.X ? LeftStop : RightStop;
        return stop.Exists() ? stop.position : transform.position;
    }

    /// <summary>What a tap starts; it sets <see cref="isBusy"/> while it runs.</summary>
    protected abstract IEnumerator<Wait> TapRoutine();

    /// <summary>
    /// From between the stop points the work is done at once and the player is neither moved nor turned.
    /// Otherwise he is walked to the near one (checked once per frame), turned to the place, the work is
    /// done, and he may walk again. Its waits are yielded by the caller's routine.
    /// </summary>
    protected IEnumerable<Wait> WalkThen(Action work)
    {
        var runner = NewDialogueManager.Instance;
        var player = runner.Exists() ? runner.player : null;
        if (!player.Exists())
        {
            yield break;
        }
        if (IsBetweenPoints(player.transform))
        {
            work();
            yield break;
        }
        var stop = GetStopPoint(player.transform);
        player.canMove = false;
        player.StopMoving();
        player.StartAutoMove(stop);
        while (player.Exists() && !player.HasReached(stop))
        {
            yield return Wait.NextFrame;
        }
        if (!player.Exists())
        {
            yield break;
        }
        player.StopAutoMove();
        player.CancelManualInput();
        player.SetFacing(player.transform.position.X < transform.position.X ? 1 : -1);
        work();
        player.canMove = true;
    }

    protected override void Awake()
    {
        startScale = spriteButton.Exists() ? spriteButton.transform.localScale : Vector3.One;
    }

    protected override void Update() => MarkerPulse.Apply(spriteButton, startScale, amount, speed, Host.Time.time);

    /// <summary>Shown (only the target house is) and not busy with the last tap.</summary>
    public bool TakesTap => !isBusy && sceneObject.activeInHierarchy;

    /// <summary>Unless one is still being handled, the walk there and the place's work.</summary>
    public void Tap()
    {
        if (!isBusy)
        {
            StartRoutine(TapRoutine());
        }
    }

    protected override void OnTap() => Tap();

    /// <summary>Hidden mid-walk (a dialogue began) its routine has ended: the place takes taps again once shown.</summary>
    protected override void OnDisable() => isBusy = false;
}
