using Platform.Text;

namespace Platform.Content;

/// <summary>Handed to <see cref="IContentValidator"/>: what it reports is placed at the record or component it checks.</summary>
public sealed class ContentErrorSink
{
    private readonly ContentErrorList _errors;
    private readonly string _file;
    private readonly string _path;

    internal ContentErrorSink(ContentErrorList errors, string file, string path)
    {
        _errors = errors;
        _file = file;
        _path = path;
    }

    /// <summary>
    /// How wide the game draws a line of text (its fonts' advances), for checks of what must fit; none
    /// when the content is loaded to play or checked without the fonts, and such checks are skipped then.
    /// </summary>
    public ITextMeasure? TextMeasure => _errors.TextMeasure;

    /// <summary>A problem with the record or component as a whole.</summary>
    public void Error(string message) => _errors.Add(_file, _path, message);

    /// <summary>A problem with one of its values, named as in the file: "lines[2].eventKey".</summary>
    public void Error(string field, string message) => _errors.Add(_file, At(_path, field), message);

    /// <summary>
    /// A problem that a check of the whole (the story's steps) finds in one of the records it lists: reported
    /// in that record's file, at its field. A record made outside the content is reported here instead.
    /// </summary>
    public void Error(DataAsset record, string field, string message)
    {
        if (_errors.TryPlaceOf(record, out var file, out var path))
        {
            _errors.Add(file, At(path, field), message);
        }
        else
        {
            Error(message);
        }
    }

    private static string At(string path, string field) => field.StartsWith('[') ? path + field : path + "." + field;
}
