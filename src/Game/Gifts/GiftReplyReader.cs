using System.Globalization;

namespace Game.Gifts;

/// <summary>
/// Reads the gift server's reply: a status line ("done", in any case and with any spaces around it,
/// for a list), then per gift its category line, its item line, its reason lines and a line that
/// begins with "---". Lines end at a line feed, a carriage return, or both.
/// </summary>
public static class GiftReplyReader
{
    public const int MaxGifts = 10;

    /// <summary>
    /// Fills <paramref name="slots"/> (emptied first) with the reply's gifts, at most its length;
    /// a status other than "done" leaves them empty. <paramref name="status"/> is the status line,
    /// trimmed and lower-cased, which says why there is no gift. False, with the slots emptied and the
    /// reason in <paramref name="problem"/>, for a reply that breaks the format.
    /// </summary>
    public static bool TryRead(string? body, GiftStruct[] slots, out string status, out string problem)
    {
        Array.Clear(slots);
        problem = "";
        status = "";
        if (string.IsNullOrEmpty(body))
        {
            problem = "the reply is empty";
            return false;
        }
        using var reader = new StringReader(body);
        status = reader.ReadLine()!.Trim().ToLowerInvariant();
        if (!status.StartsWith("done", StringComparison.Ordinal))
        {
            return true;
        }
        int stored = 0;
        int lineNumber = 1;
        while (stored < slots.Length)
        {
            string? categoryLine = reader.ReadLine();
            lineNumber++;
            if (categoryLine is null || (categoryLine.Trim().Length == 0 && RestIsBlank(reader)))
            {
                return true;
            }
            if (!TryParseNumber(categoryLine, out int category))
            {
                return Broken(slots, out problem, $"line {lineNumber} is not a category number");
            }
            string? itemLine = reader.ReadLine();
            lineNumber++;
            if (itemLine is null || !TryParseNumber(itemLine, out int item))
            {
                return Broken(slots, out problem, $"line {lineNumber} is not an item number");
            }
            string reason = "";
            while (true)
            {
                string? line = reader.ReadLine();
                lineNumber++;
                if (line is null)
                {
                    return Broken(slots, out problem, "the reply ends inside a gift, before its \"---\" line");
                }
                if (line.StartsWith("---", StringComparison.Ordinal))
                {
                    break;
                }
                // Leading empty lines vanish; empty lines inside the reason stay.
                reason = reason.Length == 0 ? line : reason + "\n" + line;
            }
            slots[stored++] = new GiftStruct(category, item, reason, true);
        }
        // The rest of a longer list is not read at all.
        return true;
    }

    private static bool TryParseNumber(string line, out int value) =>
        int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Blank lines at the very end of a list are no gift.</summary>
    private static bool RestIsBlank(StringReader reader) => reader.ReadToEnd().Trim().Length == 0;

    private static bool Broken(GiftStruct[] slots, out string problem, string why)
    {
        Array.Clear(slots);
        problem = why;
        return false;
    }
}
