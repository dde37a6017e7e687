namespace Platform.Content;

/// <summary>Bad content: the message names the file and the place in it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentError error)
        : base(error.ToString())
    {
        Error = error;
    }

    public ContentError Error { get; }
}
