using System.Reflection;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Text;

namespace Platform.Content;

/// <summary>
/// Loads the JSON content folder into a host: records into <see cref="GameHost.Content"/>, templates as
/// <see cref="ObjectTemplate"/>s there too, and scenes registered with <see cref="GameHost.Scenes"/>.
/// The folder's layout is described in content/README.md.
/// </summary>
public sealed class ContentLoader
{
    private readonly string _folder;
    private readonly ContentTypeIndex _types;

    /// <summary>Component and record classes are found by simple name in the engine and in these assemblies.</summary>
    public ContentLoader(string folder, params Assembly[] assemblies)
    {
        _folder = folder;
        _types = new ContentTypeIndex(assemblies);
    }

    /// <summary>content/ beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads everything, the components' own checks included; the first problem throws a <see cref="ContentException"/>.</summary>
    public void Load(GameHost host) => Run(host, new ContentErrorList(throwAtFirst: true));

    /// <summary>
    /// Every problem in every file, found on a host of its own; with the game's text measure, also the
    /// text that would not fit where it is shown.
    /// </summary>
    public IReadOnlyList<ContentError> Check(ITextMeasure? textMeasure = null)
    {
        var errors = new ContentErrorList(throwAtFirst: false, textMeasure);
        using var headless = new HeadlessHost();
        Run(headless.Host, errors);
        return errors.Errors;
    }

    private void Run(GameHost host, ContentErrorList errors)
    {
        foreach (var tree in new ContentLoadPass(_folder, _types, host, errors).Run())
        {
            tree.CheckComponents(host);
        }
    }
}
