using Platform.Text;

namespace Platform.Content;

/// <summary>Where content errors go: thrown at the first one when loading, collected when checking.</summary>
internal sealed class ContentErrorList
{
    private readonly bool _throwAtFirst;

    public ContentErrorList(bool throwAtFirst, ITextMeasure? textMeasure = null)
    {
        _throwAtFirst = throwAtFirst;
        TextMeasure = textMeasure;
    }

    /// <summary>How wide text is drawn, when the check was given the game's fonts.</summary>
    public ITextMeasure? TextMeasure { get; }

    private readonly Dictionary<DataAsset, (string File, string Path)> _records = new(ReferenceEqualityComparer.Instance);

    public List<ContentError> Errors { get; } = [];

    /// <summary>Where a record stands, so a check of another record can report at it.</summary>
    public void Place(DataAsset record, string file, string path) => _records[record] = (file, path);

    public bool TryPlaceOf(DataAsset record, out string file, out string path)
    {
        var found = _records.TryGetValue(record, out var place);
        (file, path) = place;
        return found;
    }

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
