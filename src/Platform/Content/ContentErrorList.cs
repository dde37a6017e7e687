namespace Platform.Content;

/// <summary>Where content errors go: thrown at the first one when loading, collected when checking.</summary>
internal sealed class ContentErrorList
{
    private readonly bool _throwAtFirst;

    public ContentErrorList(bool throwAtFirst)
    {
        _throwAtFirst = throwAtFirst;
    }

    public List<ContentError> Errors { get; } = [];

    public void Add(string file, string where, string message)
    {
        var error = new ContentError(file, where, message);
        if (_throwAtFirst)
        {
            throw new ContentException(error);
        }
        Errors.Add(error);
    }
}
