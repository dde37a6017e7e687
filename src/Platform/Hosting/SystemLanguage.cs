using System.Globalization;

namespace Platform.Hosting;

/// <summary>The language the player's system speaks, as a lower-case two- or three-letter code ("fa", "en"); empty when it names none.</summary>
public static class SystemLanguage
{
    // The order POSIX gives them: the first set wins. LANGUAGE is a list of preferences; its first is taken.
    private static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>From the locale variables, else (Windows, macOS) the user interface culture.</summary>
    public static string Detect()
    {
        foreach (var name in Variables)
        {
            var code = CodeOf(Environment.GetEnvironmentVariable(name));
            if (code.Length > 0)
            {
                return code;
            }
        }
        return CodeOf(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>
    /// "en_US.UTF-8", "fa-IR", "en:fr" and "fa" give "en", "fa", "en", "fa"; "C", "POSIX" and empty give
    /// empty (no language at all).
    /// </summary>
    public static string CodeOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return "";
        }
        var first = locale.Split(':')[0];
        var end = first.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? first : first[..end]).Trim().ToLowerInvariant();
        var letters = code.Length is 2 or 3;
        foreach (var c in code)
        {
            letters &= c is >= 'a' and <= 'z';
        }
        return letters ? code : "";
    }
}
