using System.Globalization;
using System.Numerics;
using Game.Flow;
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
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(headless.Host);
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

    /// <summary>The window pixels between two world corners, through the main camera.</summary>
    public static RectF WorldRect(GameHost host, Vector3 a, Vector3 b, int width, int height)
    {
        var camera = host.Drawing.MainCamera!;
        var p = camera.WorldToViewportPoint(a);
        var q = camera.WorldToViewportPoint(b);
        var x0 = MathF.Min(p.X, q.X) * width;
        var x1 = MathF.Max(p.X, q.X) * width;
        var y0 = (1f - MathF.Max(p.Y, q.Y)) * height;
        var y1 = (1f - MathF.Min(p.Y, q.Y)) * height;
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static int Area(RectF r) => (int)(r.Width * r.Height);

    /// <summary>The number of frames run so far, which is the window's number of the next frame.</summary>
    public static int FrameOf(GameHost host) => (int)host.Time.frameCount;

    /// <summary>A click on the next frame, as the window's --click-at gives it: down on that frame, up on the one after.</summary>
    public static void Click(HeadlessHost sim, List<string> clicks, Vector2 at)
    {
        var x = (int)MathF.Round(at.X);
        var y = (int)MathF.Round(at.Y);
        clicks.Add("--click-at");
        clicks.Add(string.Create(CultureInfo.InvariantCulture, $"{x},{y}@{FrameOf(sim.Host)}"));
        sim.PressAtScreen(new Vector2(x, y));
        sim.Step();
        sim.ReleasePointer();
        sim.Step();
    }
}
