using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A 2D collision shape on its object. A trigger reports colliders that enter it; any enabled
/// collider can be tapped.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    public bool isTrigger;
    public Vector2 offset;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    public Vector2 WorldCenter => Vector2.Transform(offset, transform.localToWorldMatrix);

    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>World-space box around the shape.</summary>
    public abstract RectF WorldBounds { get; }

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);
}
