using System.Numerics;
using Game.Dialogue;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// What the places of the delivery round share (the post office, the houses): the stop points on either
/// side of a place, and the walk there before the place's work is done.
/// </summary>
public static class DeliveryStop
{
    /// <summary>Between the two stop points, both ends included, in x only; they may be authored in either order.</summary>
    public static bool IsBetween(Transform? left, Transform? right, Transform player)
    {
        if (!left.Exists() || !right.Exists())
        {
            return false;
        }
        var x = player.position.X;
        var ax = left.position.X;
        var bx = right.position.X;
        return MathF.Min(ax, bx) <= x && x <= MathF.Max(ax, bx);
    }

    /// <summary>The near side: the left point for a player left of the place, the right one otherwise (equal x too).</summary>
    public static Vector3 StopPoint(Transform place, Transform? left, Transform? right, Transform player)
    {
        var stop = player.position.X < place.position.X ? left : right;
        return stop.Exists() ? stop.position : place.position;
    }

    /// <summary>
    /// From between the stop points the work is done at once and the player is neither moved nor turned.
    /// Otherwise he is walked to the near one (checked once per frame), turned to the place, the work is
    /// done, and he may walk again. Its waits are yielded by the caller's routine.
    /// </summary>
    public static IEnumerable<Wait> WalkThen(Transform place, Transform? left, Transform? right, Action work)
    {
        var runner = NewDialogueManager.Instance;
        var player = runner.Exists() ? runner.player : null;
        if (!player.Exists())
        {
            yield break;
        }
        if (IsBetween(left, right, player.transform))
        {
            work();
            yield break;
        }
        var stop = StopPoint(place, left, right, player.transform);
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
        player.SetFacing(player.transform.position.X < place.position.X ? 1 : -1);
        work();
        player.canMove = true;
    }
}
