using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Text;

/// <summary>The game's fonts and their advances: the text measure the host lays labels out with, and the renderer draws from.</summary>
public static class TextFonts
{
    /// <summary>The fonts <see cref="FontLocator"/> finds, measured; null (with a warning) when there is none.</summary>
    public static GlyphMetrics? Load(string? commandLineFont, SettingsStore? settings, DevLog log)
    {
        var fonts = FontLocator.Find(commandLineFont, settings, log);
        var metrics = fonts.Count > 0 ? GlyphMetrics.Load(fonts) : null;
        if (metrics is null)
        {
            log.Warning("No font for Persian text was found: text cannot be measured or drawn.");
        }
        else
        {
            log.Info($"Text font: {string.Join(", then ", metrics.Fonts.Select(f => f.Path))} ({metrics.GlyphCount} glyphs)");
        }
        return metrics;
    }
}
