/*
 * Lets tests build a content folder file by file and get a loader for it that knows this
 * assembly's types.
 */
using Platform.Content;

namespace Platform.Tests.Content;

/// <summary>A throwaway content folder that a test writes its files into.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run side by side out of each other's files.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder Write(string relative, string json)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public ContentLoader Loader() => new(Path, typeof(ContentFolder).Assembly);

    public void Dispose()
    {
        // The folder exists only after the first Write.
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
