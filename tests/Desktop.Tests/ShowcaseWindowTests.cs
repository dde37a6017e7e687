/*
 * Runs the game's executable for a fixed number of frames, takes its last picture and measures
 * regions of it. Regions inside the user interface come from ShowcaseLayout, which reads the same
 * scene headlessly, so they follow the scene when it is rearranged; sky, pavement and bars use
 * fixed or computed rectangles. Thresholds are loose because text edges and blending vary. Tests
 * that look for a change run the executable twice, with and without the click, and compare the two
 * pictures.
 */
using System.Globalization;
using Platform.Drawing;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>The real executable draws the showcase on the test display; its screenshots are checked by region.</summary>
public class ShowcaseWindowTests
{
    /// <summary>
    /// The 60-level lead over both other channels keeps greys and pale tints from counting as red.
    /// </summary>
    private static bool Reddish(RlColor c) => c.R > c.G + 60 && c.R > c.B + 60;

    private static Screenshot Shot(int frames, params string[] args) => GameRun.Capture(frames, ["--scene", "Showcase", .. args]);

    [Fact]
    public void TheShowcaseDrawsSkyStreetPanelAndText()
    {
        var shot = Shot(60);

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColors() > 2000, $"only {shot.DistinctColors()} colours: a blank or flat frame");
        var sky = shot.Mean(new RectF(0, 120, 640, 80));
        Assert.True(sky.B > sky.R + 30, $"the sky is not blue: {sky}");
        var pavement = shot.Mean(new RectF(0, 600, 1280, 40));
        Assert.True(pavement.R > pavement.B + 20, $"the pavement is not sand-coloured: {pavement}");
        var paragraph = ShowcaseLayout.ScreenRect("Canvas/Panel/Paragraph");
        // Text covers less of the label than its background does, so the commonest colour is the
        // panel's, and ink can be found by its distance from it.
        var panel = shot.MostCommon(paragraph);
        Assert.True(panel.R > 200 && panel.G > 200 && panel.B > 190, $"the panel is not light: {panel}");
        Assert.True(shot.Count(paragraph, c => Screenshot.Distance(c, panel) > 200) > 1000, "the paragraph has no text");
    }

    [Fact]
    public void ARightToLeftLabelSitsAgainstTheRightEdgeOfItsRectangle()
    {
        var shot = Shot(30);
        var status = ShowcaseLayout.ScreenRect("Canvas/Panel/Status");
        var background = shot.MostCommon(status);

        // A distance above 120 leaves out the faint edge pixels of the letters, so the extent
        // follows solid ink.
        var ink = shot.Extent(status, c => Screenshot.Distance(c, background) > 120);

        Assert.NotNull(ink);
        Assert.True(status.XMax - ink.Value.Right < 12, $"text ends at {ink.Value.Right}, the rectangle at {status.XMax}");
        // The first check alone would pass for text filling the whole line, so the left 40 % must
        // be empty too.
        Assert.True(ink.Value.Left > status.X + status.Width * 0.4f, $"text starts at {ink.Value.Left}, left part of {status} should be empty");
    }

    [Fact]
    public void AClickOnTheButtonRewritesTheStatusLineInAnotherColour()
    {
        var button = ShowcaseLayout.ScreenRect("Canvas/Panel/Button").Center;
        var status = ShowcaseLayout.ScreenRect("Canvas/Panel/Status");
        // The invariant culture keeps the digits and signs in the form the command line expects.
        // The click lands on frame 20, leaving frames for the release and the redraw before the
        // picture at 40.
        var at = string.Create(CultureInfo.InvariantCulture, $"{button.X:F0},{button.Y:F0}@20");

        var before = Shot(40);
        var after = Shot(40, "--click-at", at);

        Assert.True(after.Differences(before, status) > 200, "the status line looks the same after the click");
        // Without the click no pixel may be reddish, which proves that the red found afterwards
        // comes from the click.
        Assert.Equal(0, before.Count(status, Reddish));
        Assert.True(after.Count(status, Reddish) > 50, "the status line did not take the clicked colour");
    }

    [Fact]
    public void AButtonHeldDownIsDrawnWithItsPressedTint()
    {
        var button = ShowcaseLayout.ScreenRect("Canvas/Panel/Button");
        // A patch near the button's top left corner, from 10 to 25 % across and 10 to 40 % down,
        // keeps clear of a centred caption that would disturb the mean.
        var inside = new RectF(button.X + button.Width * 0.1f, button.Y + button.Height * 0.1f, button.Width * 0.15f, button.Height * 0.3f);
        // Frames count from 0, so frame 29 is the last of the 30. The button goes down on it and
        // would only come up on the next, so the picture catches it pressed.
        var at = string.Create(CultureInfo.InvariantCulture, $"{button.Center.X:F0},{button.Center.Y:F0}@29");

        var up = Shot(30).Mean(inside);
        var down = Shot(30, "--click-at", at).Mean(inside);

        Assert.True(down.G < up.G - 15, $"pressed {down} is not darker than released {up}");
    }

    [Fact]
    public void AWindowTallerThan16By9GetsBlackBarsAboveAndBelow()
    {
        var shot = Shot(10, "--window", "900x800");
        // At 900 wide a 16:9 view is about 506 high, which leaves bars of about 147 above and
        // below.
        var view = ViewGeometry.Letterbox(900, 800);

        bool Lit(RlColor c) => c.R + c.G + c.B > 12;
        // The bars are measured one pixel short of the view, since its edge may fall within a
        // pixel.
        Assert.Equal(0, shot.Count(new RectF(0, 0, 900, view.Y - 1), Lit));
        Assert.Equal(0, shot.Count(new RectF(0, view.YMax + 1, 900, 800 - view.YMax - 1), Lit));
        // Asks for 34,200 lit pixels out of about 36,000, so a few dark ones in the scene are
        // allowed.
        Assert.True(shot.Count(new RectF(0, view.Y + 2, 900, 40), Lit) > 900 * 38, "the view itself is dark");
    }

    [Fact]
    public void BadContentIsReportedInTheWindowAndTheExitCode()
    {
        var content = Directory.CreateTempSubdirectory("amir-bad-content-").FullName;
        var file = Path.Combine(Path.GetTempPath(), $"amir-shot-{Guid.NewGuid():N}.png");
        try
        {
            // The scene file is valid JSON but gives the camera's size as text, so loading has to
            // fail on the value and not on the syntax.
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "Showcase.json"),
                """{"name": "Showcase", "objects": [{"name": "Eye", "components": [{"type": "Camera", "orthographicSize": "big"}]}]}""");

            // Started directly and not through Shot, because the exit code and the output are
            // checked as well as the picture.
            var run = GameRun.Start("--content", content, "--scene", "Showcase", "--frames", "5", "--screenshot", file);

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("The content cannot be loaded", run.Output);
            Assert.Contains("scenes/Showcase.json", run.Output);
            var shot = Screenshot.Load(file);
            Assert.True(shot.Count(new RectF(0, 0, shot.Width, 120), c => c.R > 200 && c.G > 200) > 300, "no message is drawn");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            File.Delete(file);
        }
    }
}
