using Game.Saves;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;
using Platform.Text;
using Platform.Ui;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>The intro of a new game in the window, for a player who has seen it before: the ring that fills while Space is held.</summary>
[Collection(GameplayScenes.Name)]
public sealed class IntroWindowTests() : GameplayWindowTest("amir-intro-test-")
{
    // The ring's lit dots.
    private static bool Lit(RlColor c) => c.R < 140 && c.G > 200 && c.B > 190;

    [Fact]
    public void HoldingSpaceFillsTheSkipRingInTheCorner()
    {
        var dataDir = Directory.CreateDirectory(Path.Combine(Folder, "data")).FullName;
        var comforts = new SettingsStore(Path.Combine(dataDir, GameHost.PreferencesFile), DevLog.Silent);
        comforts.Set(SaveKeys.IntroSeen, 1);
        comforts.Save();

        var shot = GameRun.KeepIn(dataDir, null, 260, "intro-skip-ring.png", "--scene", Scene, "--window", $"{Width}x{Height}", "--press-key", "Space@200-300");

        // The ring stands in the top left corner: 96 canvas units across, 40 in from the edges.
        var ring = ScenePlaces.ToScreen(new Platform.Drawing.RectF(54, 1080 - 40 - 60 - 48, 96, 96), Width, Height);
        Assert.True(shot.Count(ring, Lit) > 20, $"no lit dots of the ring at {ring}");
    }

    /// <summary>The word of the key to hold, measured with the game's fonts, stands inside the ring of dots round it.</summary>
    [Fact]
    public void TheSkipRingsKeyWordFitsInsideItsDots()
    {
        var (word, size, inner) = ScenePlaces.Read(Scene, Width, Height, host =>
        {
            // The prompt is hidden until the intro starts: walk down to it.
            var label = host.Scenes.Find("IntroSkipUI")!.transform.FindChild("Prompt")!.FindChild("Ring")!.FindChild("Key")!
                .sceneObject.GetComponent<TextLabel>()!;
            var ring = ScenePlaces.Canvas(host, "IntroSkipUI/Prompt/Ring");
            var dot = ScenePlaces.Canvas(host, "IntroSkipUI/Prompt/Ring/Dot00");
            return (label.text, label.fontSize, 2f * (System.Numerics.Vector2.Distance(dot.Center, ring.Center) - dot.Width / 2f));
        });
        var metrics = GlyphMetrics.Load(FontLocator.Find(null, null, DevLog.Silent));
        Assert.NotNull(metrics);

        var width = metrics.Measure(word, size);
        Assert.True(width < inner - 4f, $"\"{word}\" is {width:0} wide at {size}; the ring leaves {inner:0} inside its dots");
    }
}
