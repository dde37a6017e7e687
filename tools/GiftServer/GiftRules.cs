namespace GiftServer;

/// <summary>What a code and a gift may hold, checked before anything reaches the database.</summary>
public static class GiftRules
{
    /// <summary>The phone's screen holds 20 characters.</summary>
    public const int MaxCodeLength = 20;

    /// <summary>The game shows at most 10 gifts of one reply.</summary>
    public const int MaxGiftsPerCode = 10;

    /// <summary>What the game's gift card shows of a reason: two lines of this many characters in all.</summary>
    public const int MaxReasonLength = 80;

    public const int MaxReasonLines = 2;

    /// <summary>The categories the game gives: coins (the item is the amount), the apprentice, the VIP apprentice.</summary>
    public const int Coins = -1;
    public static readonly int[] Categories = [Coins, 702, 703];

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

    /// <summary>The longest id of an attempt a phone may send with its code.</summary>
    public const int MaxRequestLength = 64;

    /// <summary>An attempt's id: 1 to 64 ASCII letters, digits, "-" and "_" (the game sends 32 hex digits).</summary>
    public static bool IsWellFormedRequest(string? request)
    {
        if (string.IsNullOrEmpty(request) || request.Length > MaxRequestLength)
        {
            return false;
        }
        foreach (char c in request)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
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
        if (reason.Split('\n').Length > MaxReasonLines)
        {
            return $"a reason holds at most {MaxReasonLines} lines";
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

    /// <summary>Throws <see cref="ArgumentException"/>, saying what is wrong, for a code no store may take.</summary>
    public static void Validate(NewCode code)
    {
        if (!IsWellFormedCode(code.Code))
        {
            throw new ArgumentException($"\"{code.Code}\" is not a code: \"*\" first, then up to {MaxCodeLength - 1} of 0-9, \"*\" and \"#\"");
        }
        if (code.Gifts.Count is 0 or > MaxGiftsPerCode)
        {
            throw new ArgumentException($"a code holds 1 to {MaxGiftsPerCode} gifts, not {code.Gifts.Count}");
        }
        if (code.MaxRedemptions < 1 || code.MaxPerPlayer < 1)
        {
            throw new ArgumentException("a redemption limit is at least 1");
        }
        foreach (Gift gift in code.Gifts)
        {
            // The game skips a gift it cannot give: stored, it would only take the player's turn.
            if (Array.IndexOf(Categories, gift.Category) < 0)
            {
                throw new ArgumentException($"category {gift.Category} is not one the game gives ({string.Join(", ", Categories)})");
            }
            if (gift.Category == Coins && gift.Item < 0)
            {
                throw new ArgumentException($"{gift.Item} coins is below zero: a gift of coins is an amount of at least 0");
            }
            string? problem = ReasonProblem(gift.Reason);
            if (problem is not null)
            {
                throw new ArgumentException(problem);
            }
        }
    }
}
