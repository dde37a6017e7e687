namespace Platform;

/// <summary>An authored, read-only data record shipped with the content, found by id.</summary>
public abstract class DataAsset
{
    public string id = "";

    public override string ToString() => $"{GetType().Name} '{id}'";
}
