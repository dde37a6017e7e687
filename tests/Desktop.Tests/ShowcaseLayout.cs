using Game.Flow;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Ui;

namespace Desktop.Tests;

/// <summary>Where the showcase's controls are on screen, read from the real scene on a headless host.</summary>
public static class ShowcaseLayout
{
    /// <summary>The window-pixel rectangle of a UI object ("Canvas/Panel/Status") in a window of the given size.</summary>
    public static RectF ScreenRect(string path, int width = 1280, int height = 720)
    {
        using var headless = new HeadlessHost();
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(headless.Host);
        headless.Host.Scenes.LoadSceneNow("Showcase");
        var found = headless.Host.Scenes.Find(path);
        Assert.NotNull(found);
        var rect = found.GetComponent<UiRect>()!.CanvasRect;
        return ViewGeometry.CanvasToScreen(ViewGeometry.Letterbox(width, height), rect);
    }
}
