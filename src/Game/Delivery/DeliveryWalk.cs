using System.Numerics;
using Game.Dialogue;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>The walk of the delivery game: to the stop point on the player's side of a place, turned to face it, then its action.</summary>
internal static class DeliveryWalk
{
    /// <summary>Between the two stop points, both ends included, in x only; they may be authored in either order.</summary>
    public static bool IsBetween(float x, Transform? a, Transform? b)
    {
        if (!a.Exists() || !b.Exists())
        {
            return false;
        }
        var ax = a.position.X;
        var bx = b.position.X;
        return MathF.Min(ax, bx) <= x && x <= MathF.Max(ax, bx);
    }

    /// <summary>The near side: the left point for a player left of the place, the right one otherwise (equal x too).</summary>
    public static Vector3 StopPoint(float playerX, Vector3 place, Transform? left, Transform? right)
    {
        var stop = playerX < place.X ? left : right;
        return stop.Exists() ? stop.position : place;
    }

    /// <summary>
    /// From between the stop points the action runs at once and the player is neither moved nor turned.
    /// Otherwise he is walked to the near one (checked once per frame), turned to the place, the action runs,
    /// and he may walk again.
    /// </summary>
    public static IEnumerator<Wait> WalkThen(Transform place, Transform? left, Transform? right, Action action)
    {
        var runner = NewDialogueManager.Instance;
        var player = runner.Exists() ? runner.player : null;
        if (!player.Exists())
        {
            yield break;
        }
        if (IsBetween(player.transform.position.X, left, right))
        {
            action();
            yield break;
        }
        var stop = StopPoint(player.transform.position.X, place.position, left, right);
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
        action();
        player.canMove = true;
    }
}
