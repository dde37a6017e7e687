using System.Numerics;
using Game.Flow;
using Game.Player;
using Game.Saves;
using Platform.Content;
using Platform.Hosting;

namespace Game.Tests.Content;

/// <summary>
/// The shipped content as the game loads it, from the folder beside the solution.
/// </summary>
public sealed class ShippedContent : IDisposable
{
    public const string GameplayScene = "Remake_Gameplay";

    public ShippedContent()
        : this(null)
    {
    }

    private ShippedContent(string? dataFolder)
    {
        Headless = new HeadlessHost(dataFolder);
        LoadInto(Host);
    }

    /// <summary>Loads the shipped content into a host of a test's own.</summary>
    public static void LoadInto(GameHost host) => Loader().Load(host);

    /// <summary>The game's loader over the shipped content folder.</summary>
    public static ContentLoader Loader() => GameContent.Loader(Folder());

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    /// <summary>With a data folder of the caller's, kept after the run: two runs can share one, as two launches do.</summary>
    public static ShippedContent InFolder(string dataFolder) => new(dataFolder);

    /// <summary>As on every launch after the first: the gameplay scene opens on the street, not on the intro.</summary>
    public void SkipIntro() => Host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);

    /// <summary>
    /// Steps the game while the player walks to and fro between the two points, turning at each: a walk as
    /// long as the frames, for measuring steady frames.
    /// </summary>
    public void PaceBetween(NewPlayerMovement player, Vector3 west, Vector3 east, int frames)
    {
        var middle = (west.X + east.X) / 2f;
        for (var i = 0; i < frames; i++)
        {
            if (!player.isAutoMoving)
            {
                player.StartAutoMove(player.transform.position.X < middle ? east : west);
            }
            Headless.Step();
        }
    }

    public List<T> All<T>() where T : DataAsset
    {
        var found = new List<T>();
        Host.Content.All(found);
        return found;
    }

    public void Dispose() => Headless.Dispose();

    /// <summary>The shipped content folder: the tests run from the build output, the content lives beside the solution.</summary>
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Amir.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no Amir.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Copies the shipped content, or one folder of it, into a folder of the test's own.</summary>
    public static void CopyTo(string target, string part = "")
    {
        var from = Path.Combine(Folder(), part);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, part, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
