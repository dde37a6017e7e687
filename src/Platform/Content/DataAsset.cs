using Platform.Diagnostics;

namespace Platform.Content;

/// <summary>An authored, read-only data record shipped with the content, found by id.</summary>
public abstract class DataAsset
{
    public string id = "";

    /// <summary>The developer log of the host whose content holds this record; silent until then.</summary>
    public DevLog Log { get; internal set; } = DevLog.Silent;

    public override string ToString() => $"{GetType().Name} '{id}'";
}
