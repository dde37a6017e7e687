/*
 * Opens the showcase in a real window inside the test process and checks its renderer through
 * counters and the glyph atlas, without comparing pictures. Each test gets its session from Open,
 * which picks the display before the window is made, then advances it with Step and reads Bakes or
 * Atlas. The session is disposed at the end of the test, and the shared collection keeps two such
 * windows from being open together.
 */
using Bench;
using Desktop.Text;
using Raylib_cs;

namespace Desktop.Tests;

[Collection(InProcessWindow.Name)]
public class InProcessWindowTests
{
    [Fact]
    public void SteadyFramesAllocateNothingAndBakeNothing()
    {
        using var session = Open();
        // These frames let first-use work finish, so the 100 measured below show only the steady
        // state.
        session.Step(120);
        var bakes = session.Renderer.Bakes;

        var before = GC.GetAllocatedBytesForCurrentThread();
        session.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(bakes, session.Renderer.Bakes);
        // Without this floor, a renderer that baked nothing would pass the equality check above.
        Assert.True(bakes >= 10, $"only {bakes} drawings were baked");
    }

    [Fact]
    public void DrawingsAreBakedAgainWhenTheWindowGrowsALot()
    {
        using var session = Open(640, 360);
        session.Step(10);
        var small = session.Renderer.Bakes;

        Raylib.SetWindowSize(1920, 1080);
        session.Step(10);

        Assert.Equal(1920, Raylib.GetScreenWidth());
        // Bakes keeps counting over the session, so with 12 at the small size it must reach 24.
        Assert.True(session.Renderer.Bakes >= small * 2, $"{small} bakes at 640 x 360, {session.Renderer.Bakes} after growing to 1920 x 1080");
    }

    // One atlas is built for all of these: building one per case would open a window per case.
    private static readonly (string Range, int Codepoint)[] Coverage =
    [
        ("Basic Latin", 'A'),
        ("Latin digit", '7'),
        ("Latin-1 guillemet", 0x00AB),
        ("Arabic alef", 0x0627),
        ("Arabic comma", 0x060C),
        ("Persian digit four", 0x06F4),
        ("Persian keheh", 0x06A9),
        ("Forms-A peh initial", 0xFB58),
        ("Forms-A farsi yeh final", 0xFBFD),
        ("Forms-B beh medial", 0xFE92),
        ("Forms-B lam-alef", 0xFEFB),
    ];

    [Fact]
    public void TheGlyphAtlasHoldsEveryRangeAndSkipsZeroWidthCharacters()
    {
        using var session = Open(320, 180);
        var atlas = session.Renderer.Atlas;
        Assert.NotNull(atlas);

        foreach (var (range, codepoint) in Coverage)
        {
            Assert.True(atlas.Has(codepoint), $"{range} (U+{codepoint:X4}) has no glyph");
        }
        foreach (var zeroWidth in new[] { 0x200C, 0x200D, 0x200E, 0x200F, 0xFEFF })
        {
            Assert.Equal(GlyphAtlas.ZeroWidth, atlas.GlyphOf(zeroWidth));
            Assert.Equal(atlas.Measure("\uFEE3\uFEF4", 40f), atlas.Measure($"\uFEE3{(char)zeroWidth}\uFEF4", 40f));
        }
        var run = new TextRun();
        const string line = "\uFEEE\uFEAD\uFBFF 24 Bus ۸";
        run.Set(line, atlas);
        // WidthEms is in units of the font size, hence the factor 40 before comparing to three
        // decimals.
        Assert.Equal(atlas.Measure(line, 40f), run.WidthEms * 40f, 3);
    }

    private static ShowcaseSession Open(int width = 1280, int height = 720)
    {
        VirtualDisplay.Shared.UseInThisProcess();
        return ShowcaseSession.Open(width, height);
    }
}
