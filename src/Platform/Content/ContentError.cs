namespace Platform.Content;

/// <summary>One problem in the content: the file (relative to the content folder), where in it, and what is wrong.</summary>
public sealed record ContentError(string File, string Where, string Message)
{
    public override string ToString() =>
        Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}
