/*
 * Compares the enabled colliders with one another and with the pointer, and calls the components
 * on the object that was entered or tapped. Colliders join and leave through Register and
 * Unregister as they are enabled and disabled. Each Dispatch gathers the trigger pairs that
 * overlap now, reports those absent from the previous pass, and then looks for a tap. The working
 * lists and sets are fields reused from pass to pass, so each is cleared before it is filled.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>Trigger entries (once per entry) and taps on the top-most enabled collider under the pointer.</summary>
public sealed class Physics2D
{
    private readonly GameHost _host;
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Component> _receivers = [];
    private readonly List<(Collider2D Trigger, Collider2D Other)> _entries = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _touchingNow = [];

    internal Physics2D(GameHost host)
    {
        _host = host;
    }

    /// <summary>The top-most enabled collider containing a world point: highest draw order, then latest enabled.</summary>
    public Collider2D? TopColliderAt(Vector2 world)
    {
        Collider2D? best = null;
        var bestOrder = int.MinValue;
        foreach (var c in _colliders)
        {
            if (!c.OverlapPoint(world))
            {
                continue;
            }
            var order = DrawOrderOf(c.sceneObject);
            // Later colliders win ties: draw orders 1, 3, 3 pick the third.
            if (best is null || order >= bestOrder)
            {
                best = c;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>The enabled colliders, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Register(Collider2D c) => _colliders.Add(c);

    /// <summary>
    /// Removal keeps the order of the rest, which TopColliderAt relies on to settle ties.
    /// </summary>
    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    internal void Dispatch()
    {
        // Triggers go first, so the tap search sees any collider their callbacks enabled or
        // disabled.
        DispatchTriggers();
        var input = _host.Input;
        if (input.PointerWentDown && !input.PointerOverUi && _host.MainCamera is not null)
        {
            var world = input.PointerWorld;
            var hit = TopColliderAt(new Vector2(world.X, world.Y));
            if (hit is not null)
            {
                Notify(hit.sceneObject, null);
            }
        }
    }

    private void DispatchTriggers()
    {
        // After the swap below, this set still holds an older pass's pairs.
        _touchingNow.Clear();
        _entries.Clear();
        foreach (var trigger in _colliders)
        {
            if (!trigger.isTrigger)
            {
                continue;
            }
            foreach (var other in _colliders)
            {
                // Comparing objects skips the trigger itself as well as its sibling colliders.
                if (other.sceneObject == trigger.sceneObject || !Overlap(trigger, other))
                {
                    continue;
                }
                // The trigger's id fills the upper 32 bits and the other's the lower: trigger 2
                // with collider 5 gives 2 * 2^32 + 5 = 8589934597. Two touching triggers make two
                // keys, one each way, so both objects are told.
                var key = ((long)trigger.Id << 32) | (uint)other.Id;
                _touchingNow.Add(key);
                if (!_touching.Contains(key))
                {
                    _entries.Add((trigger, other));
                }
            }
        }
        (_touching, _touchingNow) = (_touchingNow, _touching);
        // Callbacks run after the scan: they may enable, disable or destroy colliders.
        foreach (var (trigger, other) in _entries)
        {
            if (trigger.isActiveAndEnabled && other.isActiveAndEnabled)
            {
                Notify(trigger.sceneObject, other);
            }
        }
    }

    /// <summary>
    /// A null collider means a tap. Receivers are gathered before the first call, and each is
    /// checked just before its turn, so one disabled by an earlier receiver is skipped.
    /// </summary>
    private void Notify(SceneObject target, Collider2D? entered)
    {
        _receivers.Clear();
        target.GetComponents(_receivers);
        foreach (var c in _receivers)
        {
            if (!c.isActiveAndEnabled || !c.Started)
            {
                continue;
            }
            try
            {
                if (entered is null)
                {
                    c.OnTap();
                }
                else
                {
                    c.OnTriggerEnter2D(entered);
                }
            }
            catch (Exception e) when (!_host.RethrowsExceptions)
            {
                // A failing receiver is reported and the loop goes on to the next; when the host
                // rethrows, the exception leaves Notify instead.
                _host.ReportException(e, $"{c.GetType().Name}.{(entered is null ? "OnTap" : "OnTriggerEnter2D")} on '{target.name}'");
            }
        }
    }

    /// <summary>
    /// Pairs without a circle compare upright bounds, so a turned box collides as its larger
    /// enclosing box. Shapes that only touch count as overlapping.
    /// </summary>
    private static bool Overlap(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            var r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= r * r;
        }
        if (a is CircleCollider2D circle && b is BoxCollider2D box)
        {
            return CircleBox(circle, box.WorldBounds);
        }
        if (a is BoxCollider2D box2 && b is CircleCollider2D circle2)
        {
            return CircleBox(circle2, box2.WorldBounds);
        }
        var x = a.WorldBounds;
        var y = b.WorldBounds;
        return x.X <= y.XMax && y.X <= x.XMax && x.Y <= y.YMax && y.Y <= x.YMax;
    }

    private static bool CircleBox(CircleCollider2D circle, RectF box)
    {
        var c = circle.WorldCenter;
        // Clamping the centre gives the box's nearest point: for a box from (0, 0) to (2, 2) and
        // centre (3, 1) it is (2, 1), so radius 1 just touches. A centre inside clamps to itself,
        // at distance 0.
        var nearest = new Vector2(Math.Clamp(c.X, box.X, box.XMax), Math.Clamp(c.Y, box.Y, box.YMax));
        return Vector2.DistanceSquared(c, nearest) <= circle.WorldRadius * circle.WorldRadius;
    }

    private static int DrawOrderOf(SceneObject obj)
    {
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            return sprite.sortingOrder;
        }
        // A sprite's order takes precedence; an object with neither renderer counts as 0.
        return obj.GetComponent<Skeleton>()?.sortingOrder ?? 0;
    }
}
