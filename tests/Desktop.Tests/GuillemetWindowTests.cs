using Bench;
using Game.Dialogue;
using Game.Saves;
using Platform.Drawing;
using Platform.Text;

namespace Desktop.Tests;

/// <summary>
/// A line of dialogue that begins and ends with guillemets, in the real dialogue panel at the normal and
/// the largest text size: both marks point outward, away from the words they quote, as a mark in the
/// middle of a line does. AMIR_SHOTS keeps the pictures (guillemets-normal.png, guillemets-extra-large.png).
/// </summary>
[Collection(InProcessWindow.Name)]
public class GuillemetWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Theory]
    [InlineData(TextSize.Normal, "guillemets-normal.png")]
    [InlineData(TextSize.ExtraLarge, "guillemets-extra-large.png")]
    public void ALineThatBeginsAndEndsWithGuillemetsShowsBothPointingOutward(TextSize size, string picture)
    {
        VirtualDisplay.Shared.UseInThisProcess();
        using var session = WindowSession.Open(Width, Height, vsync: false);
        var host = session.Host;
        session.LoadContent();
        host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);
        host.Preferences.SetInt(SaveKeys.TextSize.Name, (int)size);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        session.Step(30);
        var runner = NewDialogueManager.Instance!;
        var dialogue = host.Content.Get<NewDialogueData>("dialogue-12")!;
        runner.StartDialogue(dialogue);
        session.Step(40);
        runner.index = dialogue.lines.FindIndex(l => l.text.StartsWith('«') && l.text.EndsWith('»'));
        runner.ShowLine();
        runner.SkipTyping();
        session.Step(20);
        var label = runner.dialogueText!;
        var lines = label.Lines;
        // Display order, left to right: the opening mark is the first line's right end, mirrored.
        Assert.Equal('»', lines[0][^1]);
        Assert.Equal('«', lines[^1][0]);

        var file = Path.Combine(Path.GetTempPath(), $"amir-guillemets-{Guid.NewGuid():N}.png");
        session.Renderer.CaptureTo(file);
        session.Step(1);
        GameRun.KeepForLooking(file, picture);
        var shot = Screenshot.Load(file);
        File.Delete(file);

        var rect = ScenePlaces.ToScreen(label.GetComponent<Platform.Ui.UiRect>()!.CanvasRect, Width, Height);
        var em = label.fontSize * rect.Height / label.GetComponent<Platform.Ui.UiRect>()!.CanvasRect.Height;
        var first = Band(rect, em, 0);
        var last = Band(rect, em, lines.Count - 1);
        var opening = Glyph(shot, first, fromRight: true);
        var closing = Glyph(shot, last, fromRight: false);
        Assert.True(opening.Right < opening.Left, $"the opening mark points inward: its sides are {opening.Left:0.0} and {opening.Right:0.0} rows tall");
        Assert.True(closing.Left < closing.Right, $"the closing mark points inward: its sides are {closing.Left:0.0} and {closing.Right:0.0} rows tall");
    }

    /// <summary>The window rows of a laid-out line: from an em above its baseline to its descent.</summary>
    private static RectF Band(RectF rect, float em, int line)
    {
        var baseline = rect.Y + (LineSpacing.BaselineEms + line * LineSpacing.LineHeightEms) * em;
        return new RectF(rect.X, baseline - em, rect.Width, em * (1f + LineSpacing.DescentEms));
    }

    private static bool Ink(Raylib_cs.Color c) => c.R + c.G + c.B < 350;

    /// <summary>
    /// The end glyph of a line (its run of columns with ink, from that end to the first column without):
    /// how many rows its columns span on average at its left and at its right. A mark points the way of its shorter side.
    /// </summary>
    private static (double Left, double Right) Glyph(Screenshot shot, RectF band, bool fromRight)
    {
        var columns = new List<int>();
        int step = fromRight ? -1 : 1;
        var x = fromRight ? (int)band.XMax - 1 : (int)band.X + 1;
        while (Extent(shot, band, x) == 0 && x > band.X && x < band.XMax - 1)
        {
            x += step;
        }
        while (Extent(shot, band, x) is var extent && extent > 0)
        {
            columns.Add(extent);
            x += step;
        }
        Assert.True(columns.Count > 3, "no mark at the end of the line");
        // A third of its columns at each side: the tips of a mark's two chevrons are at the side it points to.
        var third = columns.Count / 3;
        var near = columns.Take(third).Average();
        var far = columns.TakeLast(third).Average();
        return fromRight ? (far, near) : (near, far);
    }

    private static int Extent(Screenshot shot, RectF band, int x)
    {
        int top = int.MaxValue, bottom = -1;
        for (var y = (int)band.Y; y < (int)band.YMax; y++)
        {
            if (Ink(shot[x, y]))
            {
                top = Math.Min(top, y);
                bottom = y;
            }
        }
        return bottom < 0 ? 0 : bottom - top + 1;
    }
}
