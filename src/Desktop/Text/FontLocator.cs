using Platform.Diagnostics;
using Platform.Storage;

namespace Desktop;

/// <summary>
/// Finds the font for Persian text: the one asked for (command line, then the "FontPath" setting),
/// else a known Persian-capable font installed on the system, else DejaVu Sans. DejaVu Sans is also
/// the first fallback for the Latin letters and digits a Persian-only font lacks.
/// </summary>
public static class FontLocator
{
    public const string SettingKey = "FontPath";

    // Latin fallbacks, DejaVu Sans first: it is also the last resort for Persian.
    private static readonly string[] LatinFonts =
    [
        "DejaVuSans.ttf",
        "NotoSans-Regular.ttf",
        "LiberationSans-Regular.ttf",
        "arial.ttf",
    ];

    // Best first. Collections (.ttc) are left out: the rasterizer reads single fonts only.
    private static readonly string[] PersianFonts =
    [
        "Vazirmatn-Regular.ttf",
        "Vazirmatn[wght].ttf",
        "Vazir-Regular.ttf",
        "Vazir.ttf",
        "NotoSansArabic-Regular.ttf",
        "NotoNaskhArabic-Regular.ttf",
        "nazli.ttf",
        "tahoma.ttf",
        "segoeui.ttf",
    ];

    /// <summary>The fonts to build the atlas from, the Persian one first; empty when nothing was found.</summary>
    public static List<string> Find(string? commandLineFont, SettingsStore settings, DevLog log)
    {
        var found = new List<string>();
        var requested = string.IsNullOrWhiteSpace(commandLineFont) ? settings.GetString(SettingKey) : commandLineFont;
        if (!string.IsNullOrWhiteSpace(requested))
        {
            if (File.Exists(requested))
            {
                found.Add(Path.GetFullPath(requested));
            }
            else
            {
                log.Warning($"Font not found: {requested}; looking for a Persian font on the system.");
            }
        }
        var installed = InstalledFonts();
        if (found.Count == 0)
        {
            foreach (var name in PersianFonts)
            {
                if (installed.TryGetValue(name, out var path))
                {
                    found.Add(path);
                    break;
                }
            }
        }
        foreach (var name in LatinFonts)
        {
            if (installed.TryGetValue(name, out var path))
            {
                if (!found.Contains(path))
                {
                    found.Add(path);
                }
                break;
            }
        }
        return found;
    }

    /// <summary>Font files in the usual folders, by file name (case-insensitive); the first one found wins.</summary>
    private static Dictionary<string, string> InstalledFonts()
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseInsensitive,
            MaxRecursionDepth = 6,
        };
        foreach (var folder in FontFolders())
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(folder, "*.?tf", options))
            {
                byName.TryAdd(Path.GetFileName(file), file);
            }
        }
        return byName;
    }

    private static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(home, "Library", "Fonts");
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
            yield break;
        }
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        yield return string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share", "fonts") : Path.Combine(dataHome, "fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
    }
}
