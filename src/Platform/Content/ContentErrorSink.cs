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

    /// <summary>A problem with the record or component as a whole.</summary>
    public void Error(string message) => _errors.Add(_file, _path, message);

    /// <summary>A problem with one of its values, named as in the file: "lines[2].eventKey".</summary>
    public void Error(string field, string message) =>
        _errors.Add(_file, field.StartsWith('[') ? _path + field : _path + "." + field, message);
}
