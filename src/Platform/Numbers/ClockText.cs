/*
 * Converts dates to and from two fixed, culture-independent texts, one for local and one for
 * universal time; the parsers accept just the exact pattern and otherwise return false with a
 * default value.
 */
using System.Globalization;

namespace Platform.Numbers;

/// <summary>The saved text forms of a date and time; each reads back to the same second.</summary>
public static class ClockText
{
    public const string Pattern = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Universal time, with its "Z".</summary>
    public const string UtcPattern = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>
    /// Fractions of a second are cut, not rounded: 12:00:00.9 becomes 12:00:00.
    /// </summary>
    public static string Format(DateTime time) => time.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime time)
    {
        if (DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime parsed))
        {
            // The text carries no zone, so this marks the result as local without shifting the
            // hour.
            time = DateTime.SpecifyKind(parsed, DateTimeKind.Local);
            return true;
        }
        time = default;
        return false;
    }

    /// <summary>
    /// Pass universal time: the "Z" is a literal and nothing is converted here.
    /// </summary>
    public static string FormatUtc(DateTime utc) => utc.ToString(UtcPattern, CultureInfo.InvariantCulture);

    public static bool TryParseUtc(string? text, out DateTime utc)
    {
        // AssumeUniversal alone would return the moment converted to local time.
        if (DateTime.TryParseExact(text, UtcPattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime parsed))
        {
            utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }
}
