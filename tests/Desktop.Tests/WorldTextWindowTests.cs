using System.Numerics;
using Game.Flow;
using Game.Player;
using Game.Saves;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Ui;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// Text drawn in the world, in a window in this process: it goes with the camera and between the sprites
/// by draw order; and the street's signs, kept as pictures when AMIR_SHOTS names a folder.
/// </summary>
[Collection(InProcessWindow.Name)]
public class WorldTextWindowTests
{
    private const int Width = 640;
    private const int Height = 360;

    // Pixels to a world unit: the view is 10 units high.
    private const float PixelsPerUnit = Height / 10f;

    [Fact]
    public void AWorldTextMovesWithTheCameraAndStandsBetweenSpritesByDrawOrder()
    {
        using var window = Window.Open(Width, Height);
        var host = window.Host;
        host.Scenes.CreateScene("Signs");
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Platform.Drawing.Color(0f, 0f, 0f);
        Sprite(host, "Wall", new Vector3(0f, 0f, 0f), new Vector2(20f, 10f), new Platform.Drawing.Color(0f, 0f, 1f), order: 0);
        // Covers the right half of the text, drawn after it.
        Sprite(host, "Cover", new Vector3(3f, 0f, 0f), new Vector2(6f, 10f), new Platform.Drawing.Color(1f, 0f, 0f), order: 2);
        var text = host.CreateObject("Sign").AddComponent<WorldText>();
        text.text = "ــــــــ";
        text.fontSize = 2f;
        text.sortingOrder = 1;

        var cases = new (string Name, float CameraX, int TextOrder, bool RightHalfShows)[]
        {
            ("under the cover", 0f, 1, false),
            ("the camera moved right", 2f, 1, false),
            ("drawn after the cover", 2f, 3, true),
        };
        foreach (var (name, cameraX, order, rightShows) in cases)
        {
            camera.transform.position = new Vector3(cameraX, 0f, -10f);
            text.sortingOrder = order;
            var shot = window.Shot();

            var white = Ink(shot, new RectF(0, 0, Width, Height));
            Assert.True(white.Count > 200, $"{name}: {white.Count} pixels of ink");
            var centreX = Width / 2f - cameraX * PixelsPerUnit;
            // The ink to the left of the text's centre is on the wall, whatever the order; right of it is the cover.
            var left = Ink(shot, new RectF(0, 0, centreX - 2f, Height));
            var right = Ink(shot, new RectF(centreX + 2f, 0, Width - centreX - 2f, Height));
            Assert.True(left.Count > 100, $"{name}: only {left.Count} pixels of ink left of {centreX}");
            Assert.Equal(rightShows, right.Count > 100);
            // The line's height (an em and its descent, 1.54 ems) is centred on the text's place, which stays put in height.
            Assert.InRange(white.MidY, Height / 2f - 0.77f * text.fontSize * PixelsPerUnit, Height / 2f + 0.77f * text.fontSize * PixelsPerUnit);
            if (!rightShows)
            {
                // Only the left half shows: its right end is the text's centre, wherever the camera is.
                Assert.InRange(left.MaxX, centreX - 4f, centreX + 1f);
            }
        }
    }

    private static readonly (string Name, float X)[] SignShots =
    [
        ("signs-amir.png", -47f),
        ("signs-hamed-bakery.png", -18f),
        ("signs-post-office.png", -5f),
        ("signs-tailor-abbas.png", 8f),
        ("signs-tea-house.png", 19f),
        ("signs-school.png", 32f),
        ("signs-pharmacy.png", 46f),
    ];

    [StoryShotsFact]
    public void TheStreetsSignsAreKeptAsPictures()
    {
        using var window = Window.Open(1280, 720);
        var host = window.Host;
        host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);
        GameContent.Loader(Bench.WindowSession.ContentDir).Load(host);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        window.Step(30);
        var camera = host.Scenes.Find("MainCamera")!;
        camera.GetComponent<NewCameraFollow>()!.enabled = false;
        var dialogue = host.Scenes.Find("DialogueUI");
        dialogue?.SetActive(false);
        foreach (var (name, x) in SignShots)
        {
            camera.transform.position = new Vector3(x, 0.6f, -10f);
            window.Step(2);
            var file = window.ShotFile();
            GameRun.KeepForLooking(file, name);
            File.Delete(file);
        }
    }

    private static void Sprite(GameHost host, string name, Vector3 at, Vector2 size, Platform.Drawing.Color color, int order)
    {
        var art = new Art { shapes = [new ArtShape { kind = ShapeKind.Rect, size = size, fill = color }] };
        var sprite = host.CreateObject(name).AddComponent<SpriteRenderer>();
        sprite.transform.position = at;
        sprite.art = art;
        sprite.sortingOrder = order;
    }

    /// <summary>The light pixels (the text is white; the wall blue, the cover red) in a part of the picture.</summary>
    private static (int Count, float MaxX, float MidY) Ink(Screenshot shot, RectF area)
    {
        var count = 0;
        var maxX = float.MinValue;
        var sumY = 0f;
        for (var y = (int)MathF.Max(area.Y, 0); y < (int)MathF.Min(area.YMax, shot.Height); y++)
        {
            for (var x = (int)MathF.Max(area.X, 0); x < (int)MathF.Min(area.XMax, shot.Width); x++)
            {
                var c = shot[x, y];
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    count++;
                    maxX = MathF.Max(maxX, x);
                    sumY += y;
                }
            }
        }
        return (count, maxX, count == 0 ? 0f : sumY / count);
    }

    /// <summary>The game's window and renderer in this process, on a host with the game's shaper and no content.</summary>
    private sealed class Window : IDisposable
    {
        private readonly Bench.WindowSession _session;

        private Window(Bench.WindowSession session) => _session = session;

        public GameHost Host => _session.Host;

        public static Window Open(int width, int height)
        {
            VirtualDisplay.Shared.UseInThisProcess();
            var session = Bench.WindowSession.Open(width, height, vsync: false);
            Assert.NotNull(session.Renderer.Atlas);
            return new Window(session);
        }

        public void Step(int frames) => _session.Step(frames);

        /// <summary>The next frame, saved to a file of its own (the caller deletes it).</summary>
        public string ShotFile()
        {
            var file = Path.Combine(Path.GetTempPath(), $"amir-world-text-{Guid.NewGuid():N}.png");
            _session.Renderer.CaptureTo(file);
            Step(1);
            Assert.True(File.Exists(file), "the frame was not saved");
            return file;
        }

        public Screenshot Shot()
        {
            var file = ShotFile();
            try
            {
                return Screenshot.Load(file);
            }
            finally
            {
                File.Delete(file);
            }
        }

        public void Dispose() => _session.Dispose();
    }
}
