namespace Platform.Content;

/// <summary>
/// A field that content must give: its default is no meaningful value (a step's number), so a record
/// that leaves it out is reported by the loader instead of taking the default silently.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}
