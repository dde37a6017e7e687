using System.Numerics;

namespace Platform.Content;

/// <summary>An authored object of a scene or template, read once and built as often as needed.</summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(int index, ObjectPlan? parent)
    {
        Index = index;
        Parent = parent;
    }

    public int Index { get; }
    public ObjectPlan? Parent { get; }
    public string Name { get; set; } = "";
    public string? Tag { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public float Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentPlan> Components { get; } = [];
    public List<ObjectPlan> Children { get; } = [];
}
