using Game.Dialogue;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The real executable draws the gameplay street; where to look is read from the same scene on a headless
/// host (the player's place through the camera, the panel's rectangles in the canvas).
/// </summary>
[Collection(GameplayScenes.Name)]
public class GameplaySceneWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Scene = "Remake_Gameplay";

    // Amir's green jacket; the street's leaves and plants are all far less saturated.
    private static bool Jacket(RlColor c) => c.G > c.R + 40 && c.G > c.B + 40;

    // The open sky's blue; window glass and jeans are paler or darker.
    private static bool Sky(RlColor c) => c.B > 180 && c.B > c.R + 60 && c.B > c.G + 10;

    [Fact]
    public void TheStreetShowsThePlayerOnTheSandColouredPavement()
    {
        var (player, beside, pavement) = Read(host =>
        {
            var feet = host.Scenes.Find("Player")!.transform.position;
            return (WorldRect(host, feet + new Vector3(-0.4f, 0.2f, 0), feet + new Vector3(0.4f, 1.6f, 0)),
                WorldRect(host, feet + new Vector3(-2.4f, 0.2f, 0), feet + new Vector3(-1.6f, 1.6f, 0)),
                WorldRect(host, new Vector3(feet.X - 8f, -2.7f, 0), new Vector3(feet.X + 8f, -3.5f, 0)));
        });

        var shot = GameRun.KeepOnTheStreet(30, "street.png", "--scene", Scene);

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColors() > 3000, $"only {shot.DistinctColors()} colours: a blank or flat frame");
        Assert.True(shot.Count(new RectF(0, 0, Width, 40), Sky) > Width * 4, "no sky at the top of the view");
        Assert.True(shot.Count(player, Sky) < player.Width * player.Height / 20, "the player's place shows sky");
        Assert.True(shot.Count(player, Jacket) > 150, $"no green jacket where the player stands ({player})");
        Assert.True(shot.Count(beside, Jacket) < 20, "the jacket's green is all over the street, not only on the player");
        var sand = shot.Mean(pavement);
        Assert.True(sand.R > 150 && sand.R > sand.B + 25, $"the pavement is not sand-coloured: {sand}");
    }

    [Fact]
    public void F5OpensTheSampleDialogueWithAPortraitAndTypesItsPersianLine()
    {
        var (panel, text, portraitTop) = Read(host =>
        {
            // The panel puts the text beside the portrait of the line it shows: the sample's first.
            var sample = host.Content.Get<NewDialogueData>("dialogue-sample")!;
            NewDialogueManager.Instance!.panel!.GetComponent<DialoguePanel>()!.ShowLine(sample.lines[0]);
            var body = Canvas(host, "DialogueUI/DialoguePanel/Body");
            var portrait = Canvas(host, "DialogueUI/DialoguePanel/RightPortrait");
            return (ToScreen(body), ToScreen(Canvas(host, "DialogueUI/DialoguePanel/Text")),
                ToScreen(new RectF(portrait.X, body.YMax + 8, portrait.Width, portrait.YMax - body.YMax - 8)));
        });

        var street = GameRun.CaptureOnTheStreet(150, "--scene", Scene);
        // Typing, with the panel risen (the plate and buttons on its top edge no longer cross the text's place).
        var typing = GameRun.CaptureOnTheStreet(48, "--scene", Scene, "--press-key", "F5@10");
        var typed = GameRun.KeepOnTheStreet(150, "dialogue-typed.png", "--scene", Scene, "--press-key", "F5@10");

        Assert.True(typed.Differences(street, panel) > panel.Width * panel.Height * 0.6f, "the panel is not drawn over the street");
        // The first line is the mother's, in the right slot; the card rises above the panel.
        Assert.True(typed.Differences(street, portraitTop) > portraitTop.Width * portraitTop.Height * 0.5f, "no portrait above the panel's right end");
        var card = typed.MostCommon(text);
        Assert.True(card.R > 200 && card.G > 190, $"the text sits on {card}, not on the light panel");
        bool Ink(RlColor c) => Screenshot.Distance(c, card) > 200;
        var letters = typed.Count(text, Ink);
        Assert.True(letters > 1500, $"only {letters} pixels of text");
        Assert.True(typing.Count(text, Ink) < letters / 2, "the line did not type out: it was whole from the start");
        var ink = typed.Extent(text, Ink)!.Value;
        Assert.True(text.XMax - ink.Right < 40, $"the line ends at {ink.Right}, not against the right edge {text.XMax}");
    }

    private static T Read<T>(Func<GameHost, T> read) => ScenePlaces.Read(Scene, Width, Height, read);

    private static RectF Canvas(GameHost host, string path) => ScenePlaces.Canvas(host, path);

    private static RectF ToScreen(RectF canvas) => ScenePlaces.ToScreen(canvas, Width, Height);

    /// <summary>The window pixels between two world corners, through the main camera.</summary>
    private static RectF WorldRect(GameHost host, Vector3 a, Vector3 b)
    {
        var camera = host.Drawing.MainCamera!;
        var p = camera.WorldToViewportPoint(a);
        var q = camera.WorldToViewportPoint(b);
        var x0 = MathF.Min(p.X, q.X) * Width;
        var x1 = MathF.Max(p.X, q.X) * Width;
        var y0 = (1f - MathF.Max(p.Y, q.Y)) * Height;
        var y1 = (1f - MathF.Min(p.Y, q.Y)) * Height;
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
