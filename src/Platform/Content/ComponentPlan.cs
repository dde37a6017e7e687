namespace Platform.Content;

/// <summary>An authored component: its class, enabled flag and field values, and where it stands in its file.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(int index, Type type, string path)
    {
        Index = index;
        Type = type;
        Path = path;
    }

    public int Index { get; }
    public Type Type { get; }
    public string Path { get; }
    public bool Enabled { get; set; } = true;
    public List<FieldSetter> Fields { get; set; } = [];
}
