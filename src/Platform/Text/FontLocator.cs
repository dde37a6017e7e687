using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Text;

/// <summary>
/// Finds the font for Persian text: the one asked for (command line, then the "FontPath" setting),
/// else a known Persian-capable font installed on the system, else DejaVu Sans. DejaVu Sans is also
/// the first fallback for the Latin letters and digits a Persian-only font lacks.
/// </summary>
public static class FontLocator
{
    /// <summary>Listed with the game's keys; the engine reads it itself.</summary>
    public static readonly SaveKey<string> Setting = new("FontPath", SaveFile.Settings, "", nameof(FontLocator), "a font file to use for Persian text (written by hand)");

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

    /// <summary>
    /// The fonts to build the atlas from, the Persian one first; empty when nothing usable was found. Each
    /// is read and checked here, and a damaged one is passed over for the next in the order, with a warning.
    /// Without settings (the content check) only the command line names a font.
    /// </summary>
    public static List<FontSource> Find(string? commandLineFont, SettingsStore? settings, DevLog log)
    {
        var found = new List<FontSource>();
        var fromSetting = string.IsNullOrWhiteSpace(commandLineFont);
        var requested = fromSetting ? settings?.Get(Setting) : commandLineFont;
        if (!string.IsNullOrWhiteSpace(requested))
        {
            var result = TryLoad(requested, out var font, out var problem);
            if (font is not null)
            {
                found.Add(font);
            }
            else
            {
                var what = result == BoundedFileResult.Missing ? $"Font not found: {requested}" : $"Font refused: {requested} {problem}";
                // A saved choice is read on every start: say where it is saved, or it warns for ever.
                var clear = fromSetting && settings is not null
                    ? $" The setting \"{Setting.Name}\" in {settings.FilePath} names it: remove that entry, or name another font there or with --font."
                    : "";
                log.Warning($"{what}; looking for a Persian font on the system.{clear}");
            }
        }
        var installed = InstalledFonts();
        if (found.Count == 0)
        {
            AddFirstUsable(PersianFonts, installed, found, log);
        }
        AddFirstUsable(LatinFonts, installed, found, log);
        return found;
    }

    /// <summary>The first installed font of the list that passes its checks, unless it is already there.</summary>
    private static void AddFirstUsable(string[] names, Dictionary<string, string> installed, List<FontSource> found, DevLog log)
    {
        foreach (var name in names)
        {
            if (!installed.TryGetValue(name, out var path))
            {
                continue;
            }
            if (found.Exists(f => f.Path == path))
            {
                return;
            }
            TryLoad(path, out var font, out var problem);
            if (font is not null)
            {
                found.Add(font);
                return;
            }
            log.Warning($"Font refused: {path} {problem}; trying the next installed font.");
        }
    }

    /// <summary>Reads a font file that is a regular file of a sane size, and checks it before the rasterizer sees it.</summary>
    private static BoundedFileResult TryLoad(string path, out FontSource? font, out string problem)
    {
        font = null;
        var result = BoundedFile.TryRead(path, FontFile.MaxBytes, out var bytes, out problem);
        if (result != BoundedFileResult.Read)
        {
            return result;
        }
        var damage = FontFile.Problem(bytes);
        if (damage is not null)
        {
            problem = "is not a usable font: " + damage;
            return BoundedFileResult.Refused;
        }
        font = new FontSource(Path.GetFullPath(path), bytes);
        return result;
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
