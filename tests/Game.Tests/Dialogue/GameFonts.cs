using Platform.Diagnostics;
using Platform.Text;

namespace Game.Tests.Dialogue;

/// <summary>The advances of the fonts the game finds on this machine, loaded once for the tests that measure text.</summary>
public static class GameFonts
{
    private static readonly Lazy<GlyphMetrics> Loaded = new(() =>
    {
        var log = new DevLog();
        return GlyphMetrics.Load(FontLocator.Find(null, null, log))
            ?? throw new InvalidOperationException("no font for Persian text on this machine");
    });

    public static GlyphMetrics Metrics => Loaded.Value;
}
