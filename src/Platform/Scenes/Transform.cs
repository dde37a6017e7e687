/*
 * Keeps one node of the scene tree and converts points between its own space and the world. World
 * values are not stored: each read works them out through the parent links, so moving a parent
 * moves its descendants at once. The parent link and the parent's child list describe the same
 * relation, so SetParentQuiet and DetachForDestroy change both together.
 */
using System.Numerics;

namespace Platform.Scenes;

/// <summary>Position, rotation (degrees about z) and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : IEngineObject
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    internal Transform(SceneObject owner)
    {
        sceneObject = owner;
    }

    public SceneObject sceneObject { get; }
    public bool IsDestroyed => sceneObject.IsDestroyed;
    public string name => sceneObject.name;

    public Vector3 localPosition { get; set; }

    /// <summary>Rotation about z, in degrees, relative to the parent.</summary>
    public float localRotation { get; set; }

    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public float rotation
    {
        // Angles add up without wrapping: 300 under a parent at 90 reads 390.
        get => _parent is null ? localRotation : _parent.rotation + localRotation;
        set => localRotation = _parent is null ? value : value - _parent.rotation;
    }

    /// <summary>
    /// Object space to world space in the plane, parents included: scale, then rotation, then position.
    /// Drawing and hit tests both place things with it.
    /// </summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            var m = LocalMatrix();
            for (var p = _parent; p is not null; p = p._parent)
            {
                // Row-vector order: the child's matrix stays on the left so it applies before its
                // parent's.
                m *= p.LocalMatrix();
            }
            return m;
        }
    }

    /// <summary>
    /// Example without a parent: (1, 0, 0) with scale 2, rotation 90 and position (5, 0, 0) gives
    /// (5, 2, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        var rotated = Rotate(scaled, localRotation);
        var inParent = localPosition + rotated;
        return _parent is null ? inParent : _parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse: outermost parent first, then position, rotation and
        // scale.
        var inParent = _parent is null ? world : _parent.InverseTransformPoint(world);
        var rotated = Rotate(inParent - localPosition, -localRotation);
        return new Vector3(
            SafeDivide(rotated.X, localScale.X),
            SafeDivide(rotated.Y, localScale.Y),
            SafeDivide(rotated.Z, localScale.Z));
    }

    /// <summary>The direct child with this name, active or not.</summary>
    public Transform? FindChild(string childName)
    {
        foreach (var child in _children)
        {
            if (!child.IsDestroyed && child.name == childName)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Parenting at creation: no scene bookkeeping, the object is not woken yet.</summary>
    internal void SetParentQuiet(Transform newParent)
    {
        // Expects a transform without a parent, as no earlier parent's list is updated here.
        _parent = newParent;
        newParent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        // Shrinks the parent's child list, so a caller must not be enumerating that list
        // meanwhile.
        _parent?._children.Remove(this);
        _parent = null;
    }

    private Matrix3x2 LocalMatrix()
    {
        var m = Matrix3x2.CreateScale(localScale.X, localScale.Y);
        if (localRotation != 0f)
        {
            m *= Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f));
        }
        // Added after scale and rotation, so neither alters the offset.
        m.M31 += localPosition.X;
        m.M32 += localPosition.Y;
        return m;
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }
        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
    }

    /// <summary>
    /// A zero scale flattens its axis and the coordinate cannot be recovered; 0 avoids infinity or
    /// NaN.
    /// </summary>
    private static float SafeDivide(float value, float by) => by == 0 ? 0 : value / by;
}
