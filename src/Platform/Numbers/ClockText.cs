using System.Globalization;

namespace Platform.Numbers;

/// <summary>The saved text form of a local date and time; it reads back to the same second.</summary>
public static class ClockText
{
    public const string Pattern = "yyyy-MM-dd HH:mm:ss";

    public static string Format(DateTime time) => time.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime time)
    {
        if (DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime parsed))
        {
            time = DateTime.SpecifyKind(parsed, DateTimeKind.Local);
            return true;
        }
        time = default;
        return false;
    }
}
