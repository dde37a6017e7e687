using Platform.Content;
using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>A record that points at other records and templates, and checks itself.</summary>
public sealed class ContentStep : DataAsset, IContentValidator
{
    public int stepID;
    public string missionText = "";
    public ContentStep? next;
    public ObjectTemplate? template;
    public List<string> events = [];

    /// <summary>Records cannot reference scene objects: authoring this is an error.</summary>
    public Transform? spot;

    public void Validate(ContentErrorSink errors)
    {
        if (stepID < 0)
        {
            errors.Error("stepID", "must not be negative");
        }
    }
}
