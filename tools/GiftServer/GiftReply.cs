using System.Globalization;
using System.Text;

namespace GiftServer;

/// <summary>
/// The reply the game reads line by line: a status line ("done" for a list of gifts), then per gift
/// its category, its item, its reason lines and a line "---".
/// </summary>
public static class GiftReply
{
    public const string ContentType = "text/plain; charset=utf-8";

    public static string Format(RedeemResult result)
    {
        var reply = new StringBuilder();
        reply.Append(Status(result.Outcome)).Append('\n');
        foreach (Gift gift in result.Gifts)
        {
            reply.Append(gift.Category.ToString(CultureInfo.InvariantCulture)).Append('\n');
            reply.Append(gift.Item.ToString(CultureInfo.InvariantCulture)).Append('\n');
            if (gift.Reason.Length > 0)
            {
                reply.Append(gift.Reason).Append('\n');
            }
            reply.Append("---\n");
        }
        return reply.ToString();
    }

    /// <summary>
    /// Only "done" carries gifts. The phone tells the player apart a code this player has already used
    /// ("limit") from one everybody has used up ("used"); every other word is "no gift".
    /// </summary>
    public static string Status(RedeemOutcome outcome) => outcome switch
    {
        RedeemOutcome.Done or RedeemOutcome.Repeated => "done",
        RedeemOutcome.Disabled => "disabled",
        RedeemOutcome.UsedUp => "used",
        RedeemOutcome.PlayerLimit => "limit",
        _ => "unknown",
    };
}
