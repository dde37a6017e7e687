using System.Text.Json;

namespace Platform.Content;

/// <summary>A parsed content file and its path relative to the content folder ("scenes/Street.json").</summary>
internal sealed record ContentFile(string Path, JsonDocument Document)
{
    public bool IsScene => Path.StartsWith("scenes/", StringComparison.Ordinal) && Path.IndexOf('/', 7) < 0;

    public bool IsTemplate => Path.StartsWith("templates/", StringComparison.Ordinal);
}
