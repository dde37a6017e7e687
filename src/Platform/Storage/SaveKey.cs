using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// A key of <see cref="SettingsStore"/> with its type and default: an int, a float or a string (the
/// store's overloads take only those). Reads and writes go through it, so the default lives here alone.
/// </summary>
public sealed record SaveKey<T>(string Name, SaveFile File, T Default, string Owner, string Holds) : ISaveKey
    where T : notnull
{
    public string Type => Default switch
    {
        int => "int",
        float => "float",
        _ => "string",
    };

    public string DefaultText => Convert.ToString(Default, CultureInfo.InvariantCulture) ?? "";
}
