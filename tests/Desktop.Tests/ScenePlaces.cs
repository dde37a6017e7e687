using Platform.Drawing;
using Platform.Hosting;
using Platform.Ui;

namespace Desktop.Tests;

/// <summary>Where things of a real scene are in a window of a given size, read on a headless host.</summary>
public static class ScenePlaces
{
    /// <summary>Reads from the scene one frame after it started, as the window shows it.</summary>
    public static T Read<T>(string scene, int width, int height, Func<GameHost, T> read)
    {
        using var headless = new HeadlessHost();
        headless.SetScreenSize(width, height);
        GameContent.Loader(Bench.ShowcaseSession.ContentDir).Load(headless.Host);
        headless.Host.Scenes.LoadSceneNow(scene);
        headless.Step();
        return read(headless.Host);
    }

    /// <summary>A rectangle under a root, found also while its object is hidden (a panel, until it opens).</summary>
    public static RectF Canvas(GameHost host, string path)
    {
        var names = path.Split('/');
        var at = host.Scenes.Find(names[0])?.transform;
        for (var i = 1; i < names.Length && at is not null; i++)
        {
            at = at.FindChild(names[i]);
        }
        return (at ?? throw new InvalidOperationException("no " + path)).sceneObject.GetComponent<UiRect>()!.CanvasRect;
    }

    /// <summary>A canvas rectangle (y up) in window pixels (y down).</summary>
    public static RectF ToScreen(RectF canvas, int width, int height) =>
        ViewGeometry.CanvasToScreen(ViewGeometry.Letterbox(width, height), canvas);
}
