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

    /// <summary>
    /// Loads the folder again into a running host and opens the scene again (the active one when none is
    /// named). The folder is checked apart first: content with errors changes nothing, and its errors come
    /// back. Otherwise every object goes, kept-alive ones too, so that nothing holds on to the old records,
    /// and the records, templates and scenes are replaced. Should the folder change between the check and
    /// the load and fail then, the old content is put back and its scene opened again. The text measure,
    /// when given, is the game's, so that a line that would not fit is refused as the check refuses it.
    /// </summary>
    public IReadOnlyList<ContentError> Reload(GameHost host, ITextMeasure? textMeasure = null, string? scene = null)
    {
        var errors = Check(textMeasure);
        if (errors.Count > 0)
        {
            return errors;
        }
        scene ??= host.Scenes.activeScene?.name;
        host.Scenes.UnloadEverything();
        var records = host.Content.TakeAll();
        var scenes = host.Scenes.TakeBuilders();
        IReadOnlyList<ContentError> failed = [];
        try
        {
            Load(host);
        }
        catch (ContentException e)
        {
            host.Content.PutBack(records);
            host.Scenes.PutBackBuilders(scenes);
            failed = [e.Error];
        }
        if (scene is not null && host.Scenes.IsRegistered(scene))
        {
            host.Scenes.LoadSceneNow(scene);
        }
        return failed;
    }

    private void Run(GameHost host, ContentErrorList errors)
    {
        foreach (var tree in new ContentLoadPass(_folder, _types, host, errors).Run())
        {
            tree.CheckComponents(host);
        }
    }
}
