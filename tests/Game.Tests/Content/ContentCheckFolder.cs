using Game.Dialogue;
using Platform.Content;

namespace Game.Tests.Content;

/// <summary>A small content folder of the given files, written for one test and removed after it.</summary>
public sealed class ContentCheckFolder : IDisposable
{
    public ContentCheckFolder(params (string File, string Json)[] files)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "amir-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (file, json) in files)
        {
            var path = System.IO.Path.Combine(Path, file);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }
    }

    public string Path { get; }

    /// <summary>Every problem the content check finds in the files, with the game's classes.</summary>
    public static IReadOnlyList<ContentError> Check(params (string File, string Json)[] files)
    {
        using var folder = new ContentCheckFolder(files);
        return folder.Loader().Check();
    }

    public ContentLoader Loader() => new(Path, typeof(NewDialogueData).Assembly);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
