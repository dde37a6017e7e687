namespace GiftServer;

/// <summary>What a code and a gift may hold, checked before anything reaches the database.</summary>
public static class GiftRules
{
    /// <summary>The phone's screen holds 20 characters.</summary>
    public const int MaxCodeLength = 20;

    /// <summary>The game shows at most 10 gifts of one reply.</summary>
    public const int MaxGiftsPerCode = 10;

    public const int MaxReasonLength = 500;

    /// <summary>A code is typed on a phone keypad: "*" first, then digits, "*" and "#".</summary>
    public static bool IsWellFormedCode(string? code)
    {
        if (code is null || code.Length < 2 || code.Length > MaxCodeLength || code[0] != '*')
        {
            return false;
        }
        foreach (char c in code)
        {
            if (c is not ((>= '0' and <= '9') or '*' or '#'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Null when the reason can be sent as it is, else what is wrong with it.</summary>
    public static string? ReasonProblem(string reason)
    {
        if (reason.Length > MaxReasonLength)
        {
            return $"a reason holds at most {MaxReasonLength} characters";
        }
        if (reason.Contains('\r'))
        {
            return "lines of a reason are separated by \"\\n\" only";
        }
        foreach (string line in reason.Split('\n'))
        {
            // The reply ends a gift at a line that begins with "---".
            if (line.StartsWith("---", StringComparison.Ordinal))
            {
                return "a reason line may not begin with \"---\"";
            }
        }
        return null;
    }
}
