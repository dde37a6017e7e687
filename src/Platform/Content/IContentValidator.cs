namespace Platform.Content;

/// <summary>
/// A record or component that checks its own authored values once the loader has filled them
/// (records after every record is filled, components after their scene or template is built).
/// </summary>
public interface IContentValidator
{
    void Validate(ContentErrorSink errors);
}
