using System.Reflection;

namespace Platform.Content;

/// <summary>One authored field: the value is made anew for every build, so built objects share no lists.</summary>
internal readonly record struct FieldSetter(FieldInfo Field, Func<TreeBuild?, object?> Make)
{
    public void Apply(object target, TreeBuild? build) => Field.SetValue(target, Make(build));
}
